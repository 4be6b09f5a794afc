using System.Text.RegularExpressions;

namespace Hush;

/// <summary>The command line's words for people: parse errors without type names, and the version line.</summary>
public static partial class CommandLine
{
    public const string HelpPointer = "\nRun hush --help to see every option.";

    /// <summary>What each option that takes a number wants, said plainly.</summary>
    private static readonly Dictionary<string, string> s_wants = new(StringComparer.Ordinal)
    {
        ["--frames"] = "a whole number of frames, for example 300",
        ["--seed"] = "a whole number, for example 7",
        ["--soak"] = "a whole number of levels, for example 20",
    };

    /// <summary>"Hush 0.1.0 (abcdef1)" from "0.1.0+abcdef1…"; without a commit, "Hush 0.1.0".</summary>
    public static string VersionLine(string informationalVersion)
    {
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return "Hush " + informationalVersion;
        }

        var commit = informationalVersion[(plus + 1)..];
        return $"Hush {informationalVersion[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }

    /// <summary>A parser message in plain words: what was given, and what the option wants.</summary>
    public static string Plain(string message)
    {
        var cannot = CannotParse().Match(message);
        if (cannot.Success)
        {
            var option = cannot.Groups["option"].Value;
            var given = cannot.Groups["value"].Value;
            var wants = s_wants.TryGetValue(option, out var w) ? w : "another kind of value";
            return $"{option} {given}: {option} needs {wants}";
        }

        var unknown = Unrecognized().Match(message);
        if (unknown.Success)
        {
            var word = unknown.Groups["word"].Value;
            return word.StartsWith('-') ? $"{word}: there is no such option" : $"{word}: the game takes no words of its own, only options";
        }

        var missing = MissingValue().Match(message);
        if (missing.Success)
        {
            return $"{missing.Groups["option"].Value} needs a value after it";
        }

        return message;
    }

    [GeneratedRegex("Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)'")]
    private static partial Regex CannotParse();

    [GeneratedRegex("Unrecognized command or argument '(?<word>.*)'")]
    private static partial Regex Unrecognized();

    [GeneratedRegex("Required argument missing for option: '(?<option>[^']+)'")]
    private static partial Regex MissingValue();
}

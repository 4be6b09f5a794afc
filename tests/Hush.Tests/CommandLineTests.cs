/*
 * Runs the built game as a child process and judges it by exit code, standard output and standard
 * error. Run does the launching for the tests and lets a caller adjust the environment first; only
 * the last theory skips the process and calls CommandLine.VersionLine directly. The tests cover
 * rejected options, the version and help texts, and where a run leaves its files.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Hush.Tests;

/// <summary>The executable's command line as a player meets it: run as a child process.</summary>
public sealed class CommandLineTests
{
    private static (int Code, string Out, string Error) Run(string[] args, Action<ProcessStartInfo>? setup = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        setup?.Invoke(start);
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could hang, with the child blocked on a full pipe that
        // nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), error);
    }

    [Theory]
    [InlineData("--frames abc", "--frames abc: --frames needs a whole number of frames")]
    [InlineData("--seed seven", "--seed seven: --seed needs a whole number")]
    [InlineData("--frames", "--frames needs a value after it")]
    [InlineData("--bogus", "--bogus: there is no such option")]
    [InlineData("play", "play: the game takes no words of its own, only options")]
    [InlineData("--size 10x10", "--size 10x10: give WIDTHxHEIGHT")]
    [InlineData("--fullscreen --windowed", "--fullscreen and --windowed are one at a time")]
    [InlineData("--fps 0", "--fps N: N must be 1 or more")]
    [InlineData("--fps -30", "--fps N: N must be 1 or more")]
    public void A_command_line_that_cannot_be_used_is_explained_in_plain_words_with_a_pointer_to_help(string args, string said)
    {
        // The line is split at each space, so a case cannot hold a value that itself contains a
        // space.
        var (code, _, error) = Run(args.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(said, error);
        Assert.Contains("Run hush --help to see every option.", error);
        // These two words would show that a raw exception or type name had reached the player.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Nullable", error);
    }

    [Fact]
    public void The_version_names_the_game_its_version_and_the_build_commit()
    {
        var (code, output, _) = Run(["--version"]);

        Assert.Equal(0, code);
        // The commit is optional, so a build without one passes too, and the line ending may be
        // either platform's. Nothing else may be printed.
        Assert.Matches(new Regex(@"^Hush \d+\.\d+\.\d+( \([0-9a-f]{7}\))?\r?\n$"), output);
    }

    [Fact]
    public void The_help_shows_placeholders_that_match_its_words()
    {
        var (_, output, _) = Run(["--help"]);

        foreach (var shown in new[] { "--frames <N>", "--data-dir <DIR>", "--size <WIDTHxHEIGHT>", "--script <FILE>", "--soak <LEVELS>", "--backend <URL>", "--fullscreen", "--windowed", "--version" })
        {
            Assert.Contains(shown, output);
        }
    }

    [Fact]
    public void A_run_with_its_own_data_folder_keeps_its_log_there_and_writes_nothing_elsewhere()
    {
        var data = Directory.CreateTempSubdirectory("hush-data-");
        var home = Directory.CreateTempSubdirectory("hush-home-");
        try
        {
            var (code, _, _) = Run(
                ["--headless", "--frames", "5", "--data-dir", data.FullName],
                start =>
                {
                    // Home points at an empty folder and the XDG variables are removed, so
                    // anything written to a default per-user place ends up where the test can see
                    // it.
                    start.Environment["HOME"] = home.FullName;
                    start.Environment.Remove("XDG_STATE_HOME");
                    start.Environment.Remove("XDG_DATA_HOME");
                });

            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(data.FullName, "hush.log")));
            // Directories count as well as files, so even an empty folder created under home fails
            // the test.
            Assert.Empty(Directory.EnumerateFileSystemEntries(home.FullName, "*", SearchOption.AllDirectories));
        }
        finally
        {
            data.Delete(recursive: true);
            home.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("0.1.0+abcdef1234567890", "Hush 0.1.0 (abcdef1)")]
    [InlineData("0.1.0+abc", "Hush 0.1.0 (abc)")]
    [InlineData("2.0.0", "Hush 2.0.0")]
    public void The_version_line_shortens_the_commit_to_seven_characters(string informational, string line)
    {
        // Up to seven characters after the plus sign are kept: "abc" stays whole, and without a
        // plus sign there are no brackets.
        Assert.Equal(line, CommandLine.VersionLine(informational));
    }
}

/*
 * Builds JSON paths one step at a time for fault messages: a caller starts from Root and passes
 * the result back in as the parent of the next property or index. Quote shortens an offending
 * value so that a huge array cannot flood a message.
 */
using System.Text.Json;

namespace Hush.Engine;

/// <summary>Builds the JSON paths that fault messages point at, and short quotes of offending values.</summary>
internal static class JsonPaths
{
    public const string Root = "$";
    private const int QuoteLength = 48;

    /// <summary>
    /// A name with other characters goes in brackets: "speed" under $ gives $.speed, while "max
    /// speed" gives $['max speed'].
    /// </summary>
    public static string Property(string parent, string name) =>
        IsPlainName(name) ? parent + "." + name : parent + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    public static string Index(string parent, int index) => parent + "[" + index + "]";

    /// <summary>The value as written, shortened: "fast", 2.5, [1,2], {...}.</summary>
    public static string Quote(JsonElement value)
    {
        var raw = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Undefined => "nothing",
            _ => value.GetRawText(),
        };
        return raw.Length <= QuoteLength ? raw : raw[..QuoteLength] + "...";
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || !(char.IsAsciiLetter(name[0]) || name[0] == '_'))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}

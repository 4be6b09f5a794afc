using System.Text;
using System.Text.RegularExpressions;
using Hush.Engine;

namespace Hush.Utilities;

public static partial class VlStringExtensions
{
    /// <summary>"" for null or ""; else the first character upper-cased and the rest unchanged.</summary>
    public static string ToCapitalize(this string? s) =>
        string.IsNullOrEmpty(s) ? string.Empty : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>A blank between each lower-case letter and a following upper-case one: NightVision gives Night Vision.</summary>
    public static string AddSpacesToSentence(this string? s) =>
        s is null ? string.Empty : LowerThenUpper().Replace(s, "$1 $2");

    /// <summary>Words (after <see cref="AddSpacesToSentence"/>) joined with capitals, the first letter lower: "MaxItem count" gives maxItemCount.</summary>
    public static string ToCamelCase(this string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return string.Empty;
        }

        var joined = new StringBuilder(s.Length);
        foreach (var word in s.AddSpacesToSentence().Split(' '))
        {
            if (word.Length > 0)
            {
                joined.Append(char.ToUpperInvariant(word[0])).Append(word, 1, word.Length - 1);
            }
        }

        return joined.Length == 0 ? string.Empty : char.ToLowerInvariant(joined[0]) + joined.ToString(1, joined.Length - 1);
    }

    /// <summary>An enumeration value's name as a sentence: NightVision gives Night vision.</summary>
    public static string EnumToString(this string? s) =>
        string.IsNullOrEmpty(s) ? string.Empty : s.AddSpacesToSentence().ToLowerInvariant().ToCapitalize();

    /// <summary>An HTML colour ("#RRGGBB", "#RRGGBBAA" or a name); white when it cannot be read.</summary>
    public static Color ToColor(this string? s)
    {
        Color.TryParseHtml(s, out var color);
        return color;
    }

    [GeneratedRegex("([a-z])([A-Z])")]
    private static partial Regex LowerThenUpper();
}

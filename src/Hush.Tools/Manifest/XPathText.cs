using System.Text;

namespace Hush.Tools.Manifest;

/// <summary>
/// Turns any string into an XPath 1.0 string literal that stands for exactly that text.
/// XPath has no escape sequence, so a value holding both kinds of quote is spelled with concat().
/// </summary>
internal static class XPathText
{
    public static string Literal(string value)
    {
        if (!value.Contains('\''))
        {
            return "'" + value + "'";
        }

        if (!value.Contains('"'))
        {
            return "\"" + value + "\"";
        }

        // Split at each apostrophe: 'part', "'", 'part', ... (never fewer than three arguments here).
        var parts = value.Split('\'');
        var builder = new StringBuilder("concat(");
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", \"'\", ");
            }

            builder.Append('\'').Append(parts[i]).Append('\'');
        }

        return builder.Append(')').ToString();
    }
}

namespace Hush.Tools.Manifest;

/// <summary>Lines of a file's text, with CR LF, CR or LF as the line break.</summary>
internal static class TextLines
{
    /// <summary>Where the line that <paramref name="at"/> stands on begins.</summary>
    public static int Beginning(string text, int at)
    {
        while (at > 0 && text[at - 1] is not ('\n' or '\r'))
        {
            at--;
        }

        return at;
    }

    /// <summary>The blanks that start the line <paramref name="at"/> stands on.</summary>
    public static string Indent(string text, int at)
    {
        var lineStart = Beginning(text, at);
        var end = lineStart;
        while (end < text.Length && text[end] is ' ' or '\t')
        {
            end++;
        }

        return text[lineStart..end];
    }

    public static bool HasLineBreak(string text, int from, int to) => text.AsSpan(from, to - from).IndexOfAny('\r', '\n') >= 0;
}

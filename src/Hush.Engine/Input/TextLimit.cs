namespace Hush.Engine;

/// <summary>Cuts text to a character limit without splitting a surrogate pair.</summary>
internal static class TextLimit
{
    public static string Apply(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit)
        {
            return text;
        }

        var cut = limit;
        if (char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return text[..cut];
    }
}

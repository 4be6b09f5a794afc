namespace Hush.Tools.Manifest;

/// <summary>
/// The parts of one start tag in the file's text: its name, each attribute with where its name and
/// value stand, and how the tag closes. Read from text the XML reader has already accepted.
/// </summary>
internal sealed record StartTag(string Name, int Start, int NameEnd, IReadOnlyList<TagAttribute> Attributes, int CloseAt, bool SelfClosing, int End)
{
    /// <summary>Reads the start tag whose "&lt;" is at <paramref name="start"/>.</summary>
    public static StartTag Scan(string text, int start)
    {
        var i = start + 1;
        while (!IsSpace(text[i]) && text[i] is not ('>' or '/'))
        {
            i++;
        }

        var name = text[(start + 1)..i];
        var nameEnd = i;
        var attributes = new List<TagAttribute>();
        while (true)
        {
            var gap = i;
            while (IsSpace(text[i]))
            {
                i++;
            }

            if (text[i] is '>' or '/')
            {
                var selfClosing = text[i] == '/';
                var closeAt = i;
                return new StartTag(name, start, nameEnd, attributes, closeAt, selfClosing, text.IndexOf('>', i) + 1);
            }

            var nameStart = i;
            while (!IsSpace(text[i]) && text[i] != '=')
            {
                i++;
            }

            var attributeName = text[nameStart..i];
            i = text.IndexOf('=', i) + 1;
            while (IsSpace(text[i]))
            {
                i++;
            }

            var quote = text[i];
            var valueStart = i + 1;
            var valueEnd = text.IndexOf(quote, valueStart);
            i = valueEnd + 1;
            attributes.Add(new TagAttribute(attributeName, gap, nameStart, valueStart, valueEnd, quote));
        }
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\n';
}

using System.Text;
using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// A manifest as it stands in its file: the decoded text, the encoding and byte-order mark it came
/// in, the parsed document, and where each element and comment of that document sits in the text
/// (with each element's attributes as they were), so an edit can be spliced into the text instead
/// of writing the whole document anew.
/// </summary>
internal sealed class ManifestSource
{
    private readonly Dictionary<XmlNode, NodeSpan> _spans = new(ReferenceEqualityComparer.Instance);

    private ManifestSource(string text, Encoding encoding, byte[] preamble, XmlDocument document)
    {
        Text = text;
        Encoding = encoding;
        Preamble = preamble;
        Document = document;
    }

    public string Text { get; }

    public Encoding Encoding { get; }

    public byte[] Preamble { get; }

    public XmlDocument Document { get; }

    /// <summary>Every element and comment the file held, in document order.</summary>
    public IEnumerable<(XmlNode Node, NodeSpan Span)> Spans => _spans.Select(p => (p.Key, p.Value));

    public NodeSpan? SpanOf(XmlNode node) => _spans.TryGetValue(node, out var span) ? span : null;

    /// <summary>
    /// Decodes and parses a manifest. A file whose bytes do not decode and encode back to exactly
    /// themselves is refused, so it is never rewritten with other bytes than it had.
    /// </summary>
    public static ManifestSource Read(byte[] bytes)
    {
        var (encoding, preamble) = EncodingOf(bytes);
        string text;
        try
        {
            text = encoding.GetString(bytes, preamble.Length, bytes.Length - preamble.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new ManifestEncodingException($"its bytes are not valid {encoding.WebName}");
        }

        if (!preamble.Concat(encoding.GetBytes(text)).SequenceEqual(bytes))
        {
            throw new ManifestEncodingException($"its bytes would not be kept as they are in {encoding.WebName}");
        }

        var document = new XmlDocument { PreserveWhitespace = true, XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text)))
        {
            document.Load(reader);
        }

        var source = new ManifestSource(text, encoding, preamble, document);
        source.MapSpans();
        return source;
    }

    /// <summary>The text as the file's bytes, in its encoding and with its byte-order mark.</summary>
    public byte[] Encode(string text)
    {
        try
        {
            return [.. Preamble, .. Encoding.GetBytes(text)];
        }
        catch (EncoderFallbackException)
        {
            throw new ManifestEncodingException($"the edit holds characters that {Encoding.WebName} cannot write");
        }
    }

    private static (Encoding Encoding, byte[] Preamble) EncodingOf(byte[] bytes)
    {
        var strictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
        if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
        {
            return (strictUtf8, [0xEF, 0xBB, 0xBF]);
        }

        if (bytes.AsSpan().StartsWith(new byte[] { 0xFF, 0xFE }))
        {
            return (new UnicodeEncoding(false, false, throwOnInvalidBytes: true), [0xFF, 0xFE]);
        }

        if (bytes.AsSpan().StartsWith(new byte[] { 0xFE, 0xFF }))
        {
            return (new UnicodeEncoding(true, false, throwOnInvalidBytes: true), [0xFE, 0xFF]);
        }

        var declared = DeclaredEncoding(bytes);
        if (declared == null || declared.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || declared.Equals("utf8", StringComparison.OrdinalIgnoreCase))
        {
            return (strictUtf8, []);
        }

        try
        {
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return (Encoding.GetEncoding(declared, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback), []);
        }
        catch (ArgumentException)
        {
            throw new ManifestEncodingException($"its encoding \"{declared}\" is not one this tool can keep");
        }
    }

    /// <summary>The encoding named in the XML declaration, read as ASCII; null when there is none.</summary>
    private static string? DeclaredEncoding(byte[] bytes)
    {
        var head = Encoding.ASCII.GetString(bytes, 0, Math.Min(bytes.Length, 200));
        if (!head.StartsWith("<?xml", StringComparison.Ordinal))
        {
            return null;
        }

        var end = head.IndexOf("?>", StringComparison.Ordinal);
        var declaration = end < 0 ? head : head[..end];
        var at = declaration.IndexOf("encoding", StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var quote = declaration.IndexOfAny(['"', '\''], at);
        if (quote < 0)
        {
            return null;
        }

        var close = declaration.IndexOf(declaration[quote], quote + 1);
        return close < 0 ? null : declaration[(quote + 1)..close];
    }

    /// <summary>
    /// Reads the text a second time for its line information and pairs each element and comment
    /// with the document's, both in document order.
    /// </summary>
    private void MapSpans()
    {
        var lineStarts = LineStarts(Text);
        var found = new List<NodeSpan>();
        var open = new Stack<int>();
        using (var reader = XmlReader.Create(new StringReader(Text)))
        {
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                var at = lineStarts[info.LineNumber - 1] + info.LinePosition - 1;
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        var tag = StartTag.Scan(Text, at - 1);
                        var span = new NodeSpan(at - 1, tag.End, tag);
                        found.Add(span);
                        if (!reader.IsEmptyElement)
                        {
                            open.Push(found.Count - 1);
                        }

                        break;
                    case XmlNodeType.EndElement:
                        var index = open.Pop();
                        found[index] = found[index] with { End = Text.IndexOf('>', at) + 1 };
                        break;
                    case XmlNodeType.Comment:
                        found.Add(new NodeSpan(at - 4, Text.IndexOf("-->", at, StringComparison.Ordinal) + 3, null));
                        break;
                }
            }
        }

        var nodes = new List<XmlNode>();
        Collect(Document, nodes);
        if (nodes.Count != found.Count)
        {
            return;
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            var span = found[i];
            var matches = nodes[i] is XmlElement element
                ? span.Tag != null && span.Tag.Name == element.Name
                : Text.AsSpan(span.Start).StartsWith("<!--");
            if (!matches)
            {
                // The two readings disagree: nothing is mapped and the editor writes the whole document.
                _spans.Clear();
                return;
            }

            _spans[nodes[i]] = nodes[i] is XmlElement e
                ? span with { Attributes = [.. e.Attributes.Cast<XmlAttribute>().Select(a => (a.Name, a.Value))] }
                : span;
        }
    }

    private static void Collect(XmlNode node, List<XmlNode> into)
    {
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is XmlElement or XmlComment)
            {
                into.Add(child);
            }

            if (child is XmlElement)
            {
                Collect(child, into);
            }
        }
    }

    /// <summary>Where each line starts, counting a line break as XML does: CR LF, CR or LF.</summary>
    private static List<int> LineStarts(string text)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                i++;
                starts.Add(i + 1);
            }
            else if (text[i] is '\r' or '\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts;
    }
}

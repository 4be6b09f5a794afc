using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// How the file writes its tags, read off the elements nearest a new one (its namesakes among its
/// siblings, then its other siblings, then the whole file): attributes one per line or on one
/// line, the first one on the tag's line or not, their indentation past the tag's, the quote, and
/// what stands before "/&gt;".
/// </summary>
internal sealed record Style(bool OnePerLine, bool FirstOnOwnLine, string AttributeIndent, char Quote, string BeforeSelfClose)
{
    public static Style For(ManifestSource source, XmlElement element)
    {
        var text = source.Text;
        var candidates = Candidates(source, element).ToList();
        var onePerLine = false;
        var firstOnOwnLine = false;
        var attributeIndent = "    ";
        if (candidates.FirstOrDefault(s => s.Tag!.Attributes.Count > 1) is { } several)
        {
            var tag = several.Tag!;
            var second = tag.Attributes[1];
            onePerLine = TextLines.HasLineBreak(text, second.GapStart, second.NameStart);
            firstOnOwnLine = TextLines.HasLineBreak(text, tag.NameEnd, tag.Attributes[0].NameStart);
            var elementIndent = TextLines.Indent(text, several.Start);
            var secondIndent = TextLines.Indent(text, second.NameStart);
            attributeIndent = secondIndent.StartsWith(elementIndent, StringComparison.Ordinal) ? secondIndent[elementIndent.Length..] : secondIndent;
        }

        var quote = candidates.FirstOrDefault(s => s.Tag!.Attributes.Count > 0)?.Tag!.Attributes[0].Quote ?? '"';
        var beforeClose = " ";
        if (candidates.FirstOrDefault(s => s.Tag!.SelfClosing) is { Tag: { } closing })
        {
            var from = closing.Attributes.Count > 0 ? closing.Attributes[^1].End : closing.NameEnd;
            var gap = text[from..closing.CloseAt];
            beforeClose = TextLines.HasLineBreak(text, from, closing.CloseAt) ? " " : gap;
        }

        return new Style(onePerLine, firstOnOwnLine, attributeIndent, quote, beforeClose);
    }

    private static IEnumerable<NodeSpan> Candidates(ManifestSource source, XmlElement element)
    {
        // The nearest siblings first: before it, then after it.
        var siblings = new List<NodeSpan>();
        for (var node = element.PreviousSibling; node != null; node = node.PreviousSibling)
        {
            AddIfOriginal(source, node, siblings);
        }

        for (var node = element.NextSibling; node != null; node = node.NextSibling)
        {
            AddIfOriginal(source, node, siblings);
        }

        return siblings.Where(s => s.Tag!.Name == element.Name)
            .Concat(siblings)
            .Concat(source.Spans.Where(p => p.Node is XmlElement).Select(p => p.Span));
    }

    private static void AddIfOriginal(ManifestSource source, XmlNode node, List<NodeSpan> into)
    {
        if (node is XmlElement && source.SpanOf(node) is { Tag: not null } span)
        {
            into.Add(span);
        }
    }
}

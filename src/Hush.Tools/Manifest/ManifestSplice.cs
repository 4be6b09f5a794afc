using System.Text;
using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// Writes an edited manifest back as its original text with only the edit spliced in: a new
/// element goes on a line of its own in its siblings' style, a changed attribute has only its value
/// rewritten, a deleted element takes its own line with it. Every other byte stays as it was.
/// The result is read back and compared with the edited document; when the two differ (an edit of
/// a kind this does not splice), there is no result and the caller writes the whole document.
/// </summary>
internal sealed class ManifestSplice
{
    private readonly ManifestSource _source;
    private readonly string _text;
    private readonly List<Edit> _edits = [];
    private readonly HashSet<XmlNode> _filledParents = new(ReferenceEqualityComparer.Instance);
    private string? _indentUnit;
    private bool _failed;

    private ManifestSplice(ManifestSource source)
    {
        _source = source;
        _text = source.Text;
    }

    /// <summary>The file's text with the document's edits spliced in, or null when they cannot be.</summary>
    public static string? Apply(ManifestSource source)
    {
        if (!source.Spans.Any())
        {
            return null;
        }

        var splice = new ManifestSplice(source);
        splice.Walk(source.Document);
        splice.Deletions();
        if (splice._failed)
        {
            return null;
        }

        var text = splice.Result();
        return XmlEquivalence.Same(text, source.Document) ? text : null;
    }

    private void Walk(XmlNode node)
    {
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not (XmlElement or XmlComment))
            {
                continue;
            }

            var span = _source.SpanOf(child);
            if (span == null)
            {
                Insert(child);
            }
            else if (child is XmlElement element)
            {
                UpdateTag(element, span);
                Walk(element);
            }
        }
    }

    /// <summary>Elements and comments the file had and the document no longer has: each removed with its line.</summary>
    private void Deletions()
    {
        foreach (var (node, span) in _source.Spans)
        {
            // Only the outermost removed node has no parent; what it held goes with it.
            if (node.ParentNode == null)
            {
                Add(LineStart(span.Start), span.End, string.Empty);
            }
        }
    }

    private void Insert(XmlNode node)
    {
        var parent = node.ParentNode!;
        if (Original(node, before: true) is { } previous)
        {
            var indent = IndentOf(previous.Start);
            Add(previous.End, previous.End, NewLineBefore(previous.Start) + indent + Render(node, indent));
            return;
        }

        if (Original(node, before: false) is { } next)
        {
            var indent = IndentOf(next.Start);
            Add(next.Start, next.Start, Render(node, indent) + NewLineBefore(next.Start) + indent);
            return;
        }

        // The parent had no element or comment inside it: the first one goes one step further in.
        if (_source.SpanOf(parent) is not { Tag: { } tag } parentSpan)
        {
            _failed = true;
            return;
        }

        var newLine = NewLineBefore(parentSpan.Start);
        var parentIndent = IndentOf(parentSpan.Start);
        var childIndent = parentIndent + IndentUnit();
        if (!tag.SelfClosing)
        {
            Add(tag.End, tag.End, newLine + childIndent + Render(node, childIndent));
            return;
        }

        if (!_filledParents.Add(parent))
        {
            return;
        }

        var inner = new StringBuilder();
        foreach (XmlNode child in parent.ChildNodes)
        {
            if (child is XmlElement or XmlComment)
            {
                inner.Append(newLine).Append(childIndent).Append(Render(child, childIndent));
            }
        }

        var close = tag.CloseAt;
        while (_text[close - 1] is ' ' or '\t')
        {
            close--;
        }

        Add(close, tag.End, ">" + inner + newLine + parentIndent + "</" + tag.Name + ">");
    }

    /// <summary>The nearest sibling before (or after) <paramref name="node"/> that the file already had.</summary>
    private NodeSpan? Original(XmlNode node, bool before)
    {
        for (var sibling = before ? node.PreviousSibling : node.NextSibling; sibling != null; sibling = before ? sibling.PreviousSibling : sibling.NextSibling)
        {
            if (_source.SpanOf(sibling) is { } span)
            {
                return span;
            }
        }

        return null;
    }

    /// <summary>Rewrites only what changed in a start tag: a changed value in place, a new attribute after the last one.</summary>
    private void UpdateTag(XmlElement element, NodeSpan span)
    {
        var tag = span.Tag!;
        var current = element.Attributes.Cast<XmlAttribute>().ToList();
        var added = new List<XmlAttribute>();
        foreach (var attribute in current)
        {
            var was = Array.FindIndex(span.Attributes, a => a.Name == attribute.Name);
            if (was < 0)
            {
                added.Add(attribute);
                continue;
            }

            if (span.Attributes[was].Value == attribute.Value)
            {
                continue;
            }

            if (TextOf(tag, attribute.Name) is not { } text)
            {
                _failed = true;
                return;
            }

            Add(text.ValueStart, text.ValueEnd, Escape(attribute.Value, text.Quote));
        }

        foreach (var (name, _) in span.Attributes)
        {
            if (current.All(a => a.Name != name))
            {
                if (TextOf(tag, name) is not { } text)
                {
                    _failed = true;
                    return;
                }

                Add(text.GapStart, text.End, string.Empty);
            }
        }

        if (added.Count == 0)
        {
            return;
        }

        var last = tag.Attributes.Count > 0 ? tag.Attributes[^1] : null;
        var quote = last?.Quote ?? Style.For(_source, element).Quote;
        var separator = " ";
        if (last != null && TextLines.HasLineBreak(_text, last.GapStart, last.NameStart))
        {
            separator = NewLineBefore(last.NameStart) + IndentOf(last.NameStart);
        }

        var written = new StringBuilder();
        foreach (var attribute in WithDeclarations(element, added, span.Attributes))
        {
            written.Append(separator).Append(attribute.Name).Append('=').Append(quote).Append(Escape(attribute.Value, quote)).Append(quote);
        }

        var at = last?.End ?? tag.NameEnd;
        Add(at, at, written.ToString());
    }

    private static TagAttribute? TextOf(StartTag tag, string name) => tag.Attributes.FirstOrDefault(a => a.Name == name);

    /// <summary>A new node's text, in the style of the file's elements near it.</summary>
    private string Render(XmlNode node, string indent)
    {
        if (node is not XmlElement element)
        {
            return node.OuterXml;
        }

        var style = Style.For(_source, element);
        var attributes = WithDeclarations(element, element.Attributes.Cast<XmlAttribute>().ToList(), []);
        var newLine = DefaultNewLine();
        var written = new StringBuilder("<").Append(element.Name);
        for (var i = 0; i < attributes.Count; i++)
        {
            var ownLine = attributes.Count > 1 && (i == 0 ? style.FirstOnOwnLine : style.OnePerLine);
            written.Append(ownLine ? newLine + indent + style.AttributeIndent : " ");
            written.Append(attributes[i].Name).Append('=').Append(style.Quote).Append(Escape(attributes[i].Value, style.Quote)).Append(style.Quote);
        }

        if (!element.HasChildNodes)
        {
            return written.Append(style.BeforeSelfClose).Append("/>").ToString();
        }

        written.Append('>');
        foreach (XmlNode child in element.ChildNodes)
        {
            written.Append(child.OuterXml);
        }

        return written.Append("</").Append(element.Name).Append('>').ToString();
    }

    /// <summary>
    /// The attributes with a namespace declaration after each prefix that nothing above declares
    /// yet, as a whole-document write would add it.
    /// </summary>
    private static List<(string Name, string Value)> WithDeclarations(XmlElement element, List<XmlAttribute> attributes, (string Name, string Value)[] had)
    {
        var result = new List<(string Name, string Value)>();
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var attribute in element.Attributes.Cast<XmlAttribute>())
        {
            if (attribute.Prefix == "xmlns")
            {
                declared.Add(attribute.LocalName);
            }
        }

        foreach (var (name, _) in had)
        {
            if (name.StartsWith("xmlns:", StringComparison.Ordinal))
            {
                declared.Add(name["xmlns:".Length..]);
            }
        }

        foreach (var attribute in attributes)
        {
            result.Add((attribute.Name, attribute.Value));
            var prefix = attribute.Prefix;
            if (prefix.Length == 0 || prefix == "xmlns" || declared.Contains(prefix))
            {
                continue;
            }

            var inScope = element.ParentNode?.GetNamespaceOfPrefix(prefix);
            if (inScope != attribute.NamespaceURI)
            {
                result.Add(("xmlns:" + prefix, attribute.NamespaceURI));
                declared.Add(prefix);
            }
        }

        return result;
    }

    private static string Escape(string value, char quote)
    {
        var escaped = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            escaped.Append(c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '"' when quote == '"' => "&quot;",
                '\'' when quote == '\'' => "&apos;",
                '\t' => "&#9;",
                '\n' => "&#10;",
                '\r' => "&#13;",
                _ => c.ToString(),
            });
        }

        return escaped.ToString();
    }

    /// <summary>Where the line of <paramref name="start"/> begins, line break included, when only blanks stand before it.</summary>
    private int LineStart(int start)
    {
        var i = start;
        while (i > 0 && _text[i - 1] is ' ' or '\t')
        {
            i--;
        }

        if (i == 0 || _text[i - 1] is not ('\n' or '\r'))
        {
            return start;
        }

        i--;
        if (_text[i] == '\n' && i > 0 && _text[i - 1] == '\r')
        {
            i--;
        }

        return i;
    }

    private string IndentOf(int at) => TextLines.Indent(_text, at);

    /// <summary>The line break that ends the line before the one <paramref name="at"/> stands on.</summary>
    private string NewLineBefore(int at)
    {
        var lineStart = TextLines.Beginning(_text, at);
        if (lineStart == 0)
        {
            return DefaultNewLine();
        }

        if (_text[lineStart - 1] == '\r')
        {
            return "\r";
        }

        return lineStart >= 2 && _text[lineStart - 2] == '\r' ? "\r\n" : "\n";
    }

    private string DefaultNewLine()
    {
        var at = _text.IndexOfAny(['\r', '\n']);
        return at < 0 ? "\n" : _text[at] == '\n' ? "\n" : at + 1 < _text.Length && _text[at + 1] == '\n' ? "\r\n" : "\r";
    }

    /// <summary>One step of indentation, as the file nests its first indented child; four spaces when it never does.</summary>
    private string IndentUnit()
    {
        if (_indentUnit != null)
        {
            return _indentUnit;
        }

        foreach (var (node, span) in _source.Spans)
        {
            if (node is XmlElement && node.ParentNode is XmlElement parent && _source.SpanOf(parent) is { } parentSpan)
            {
                var inner = IndentOf(span.Start);
                var outer = IndentOf(parentSpan.Start);
                if (inner.Length > outer.Length && inner.StartsWith(outer, StringComparison.Ordinal) && IndentOf(span.Start).Length == span.Start - TextLines.Beginning(_text, span.Start))
                {
                    return _indentUnit = inner[outer.Length..];
                }
            }
        }

        return _indentUnit = "    ";
    }

    private void Add(int start, int end, string replacement) => _edits.Add(new Edit(start, end, replacement, _edits.Count));

    /// <summary>
    /// Applies the edits from the end of the text backwards. At one place, a removal goes before
    /// the insertions, and insertions keep the order they were made in.
    /// </summary>
    private string Result()
    {
        var text = new StringBuilder(_text);
        foreach (var edit in _edits.OrderByDescending(e => e.Start).ThenByDescending(e => e.End > e.Start).ThenByDescending(e => e.Order))
        {
            text.Remove(edit.Start, edit.End - edit.Start).Insert(edit.Start, edit.Replacement);
        }

        return text.ToString();
    }

    private sealed record Edit(int Start, int End, string Replacement, int Order);
}

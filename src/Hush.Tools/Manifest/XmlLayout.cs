using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// Keeps a hand-written file readable: a new element takes the indentation of the sibling it is
/// placed next to, and a removed element takes its indentation with it.
/// </summary>
internal static class XmlLayout
{
    public static void InsertAfter(XmlNode created, XmlNode reference)
    {
        var parent = reference.ParentNode!;
        parent.InsertAfter(created, reference);
        if (IndentOf(reference) is { } indent)
        {
            parent.InsertAfter(indent, reference);
        }
    }

    public static void InsertBefore(XmlNode created, XmlNode reference)
    {
        var parent = reference.ParentNode!;
        var indent = IndentOf(reference);
        parent.InsertBefore(created, reference);
        if (indent != null)
        {
            parent.InsertBefore(indent, reference);
        }
    }

    /// <summary>As the last child; in an indented parent, before the whitespace of its closing tag.</summary>
    public static void Append(XmlNode parent, XmlNode created)
    {
        var closing = parent.LastChild;
        var lastElement = parent.ChildNodes.OfType<XmlElement>().LastOrDefault();
        var indent = lastElement == null ? null : IndentOf(lastElement);
        if (closing == null || !IsWhitespace(closing) || indent == null)
        {
            parent.AppendChild(created);
            return;
        }

        parent.InsertBefore(indent, closing);
        parent.InsertBefore(created, closing);
    }

    public static void Remove(XmlNode node)
    {
        var parent = node.ParentNode!;
        if (node.PreviousSibling is { } before && IsWhitespace(before))
        {
            parent.RemoveChild(before);
        }

        parent.RemoveChild(node);
    }

    private static bool IsWhitespace(XmlNode node) =>
        node.NodeType is XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace;

    /// <summary>A fresh copy of the line break and indentation before a node, without blank lines.</summary>
    private static XmlNode? IndentOf(XmlNode node)
    {
        if (node.PreviousSibling is not { } before || !IsWhitespace(before))
        {
            return null;
        }

        var text = before.Value ?? string.Empty;
        var lineStart = text.LastIndexOf('\n');
        var indent = lineStart < 0 ? text : text[lineStart..];
        return node.OwnerDocument!.CreateWhitespace(indent);
    }
}

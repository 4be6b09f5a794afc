using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// Whether a text, read as XML, holds the same document as an edited one: the same elements with
/// the same names, namespaces and attribute values, the same text, comments and instructions, in
/// the same order. White space between elements and where namespaces are declared do not count.
/// </summary>
internal static class XmlEquivalence
{
    public static bool Same(string text, XmlDocument expected)
    {
        var actual = new XmlDocument { PreserveWhitespace = true, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text));
            actual.Load(reader);
        }
        catch (XmlException)
        {
            return false;
        }

        return SameChildren(actual, expected);
    }

    private static bool SameChildren(XmlNode a, XmlNode b)
    {
        var left = Significant(a);
        var right = Significant(b);
        if (left.Count != right.Count)
        {
            return false;
        }

        for (var i = 0; i < left.Count; i++)
        {
            if (!SameNode(left[i], right[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameNode(XmlNode a, XmlNode b)
    {
        if (a.NodeType != b.NodeType || a.LocalName != b.LocalName || a.NamespaceURI != b.NamespaceURI)
        {
            return false;
        }

        if (a is XmlElement x && b is XmlElement y)
        {
            return Attributes(x).SetEquals(Attributes(y)) && SameChildren(x, y);
        }

        return a.Value == b.Value;
    }

    private static HashSet<(string, string, string)> Attributes(XmlElement element) =>
        element.Attributes.Cast<XmlAttribute>()
            .Where(a => a.NamespaceURI != AndroidNamespaces.Xmlns)
            .Select(a => (a.NamespaceURI, a.LocalName, a.Value))
            .ToHashSet();

    private static List<XmlNode> Significant(XmlNode node) =>
        node.ChildNodes.Cast<XmlNode>()
            .Where(n => n.NodeType is not (XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace))
            .ToList();
}

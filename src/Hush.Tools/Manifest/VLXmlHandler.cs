using System.Xml;
using System.Xml.XPath;
using Hush.Engine;

namespace Hush.Tools.Manifest;

/// <summary>
/// Edits an XML file of the project in place, made for the Android application manifest: finds an
/// element by its name and attribute values, creates it when missing, updates its attributes or
/// deletes it. Attribute values and names are always matched as text, never as part of an expression.
/// </summary>
public static class VLXmlHandler
{
    public const string RootPathError = "Root Path must start with a'/'";

    /// <summary>The folder that document paths are relative to; null means the current directory.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The full path of a document: a relative path is taken from <see cref="DataFolder"/>.</summary>
    public static string ResolvePath(string filePath) =>
        Path.GetFullPath(Path.Combine(DataFolder ?? Directory.GetCurrentDirectory(), filePath));

    /// <summary>Opens the document, lets <paramref name="updates"/> edit it, then saves it to the same file.</summary>
    public static void UpdateDocument(string filePath, Action<XmlDocument, XmlElement>? updates) =>
        EditDocument(filePath, (document, rootElement) =>
        {
            updates?.Invoke(document, rootElement);
            return true;
        });

    /// <summary>
    /// Opens the document and saves it only when <paramref name="edit"/> returns true, so a failed
    /// edit leaves the file exactly as it was. The save changes only the edited elements' own text
    /// and replaces the file in one step. File and parse errors are thrown as the XML and IO
    /// libraries raise them; a file whose bytes could not be kept raises <see cref="ManifestEncodingException"/>.
    /// </summary>
    public static bool EditDocument(string filePath, Func<XmlDocument, XmlElement, bool> edit)
    {
        var path = ResolvePath(filePath);
        var source = ManifestSource.Read(File.ReadAllBytes(path));
        var document = source.Document;
        if (!edit(document, document.DocumentElement!))
        {
            return false;
        }

        ManifestFile.Save(source, path);
        return true;
    }

    /// <summary>The parent <paramref name="element"/> lives under, or null (logged) when there is none.</summary>
    public static XmlNode? GetElementRoot(XmlElement rootElement, VLXmlElement element)
    {
        var rootPath = element.rootPath ?? string.Empty;
        if (rootPath.Length == 0)
        {
            return rootElement;
        }

        if (!rootPath.StartsWith('/'))
        {
            Log.Error(RootPathError);
            return null;
        }

        XmlNode? parent;
        try
        {
            parent = rootElement.SelectSingleNode(rootPath, Namespaces(rootElement.OwnerDocument));
        }
        catch (XPathException e)
        {
            Log.Error($"Root Path '{rootPath}' is not a valid XPath: {e.Message}");
            return null;
        }

        if (parent is not (XmlElement or XmlDocument))
        {
            Log.Error(parent == null
                ? $"Root Path '{rootPath}' selects nothing"
                : $"Root Path '{rootPath}' selects {parent.NodeType}, not an element");
            return null;
        }

        return parent;
    }

    /// <summary>The first element under the element's parent with its name and all its attribute values.</summary>
    public static XmlNode? GetExistingNode(XmlElement rootElement, VLXmlElement element)
    {
        if (!NamesAreValid(element, null))
        {
            return null;
        }

        var parent = GetElementRoot(rootElement, element);
        return parent == null ? null : FindUnder(parent, element);
    }

    /// <summary>
    /// Creates the element unless a matching one exists, next to its namesakes among the parent's own
    /// children (an element of the same name deeper down belongs to another parent), or as the
    /// parent's last child when it has none.
    /// </summary>
    public static VLXmlEditResult CreateElement(XmlDocument document, XmlElement rootElement, VLXmlElement element, bool insertBefore)
    {
        if (!NamesAreValid(element, null))
        {
            return VLXmlEditResult.Failed;
        }

        var parent = GetElementRoot(rootElement, element);
        if (parent == null)
        {
            return VLXmlEditResult.Failed;
        }

        if (FindUnder(parent, element) != null)
        {
            return VLXmlEditResult.AlreadyExists;
        }

        var sameNamed = parent.SelectNodes(element.elementName)!;
        var created = document.CreateElement(element.elementName);
        SetAttributes(created, element.attributes);

        if (sameNamed.Count == 0)
        {
            XmlLayout.Append(parent, created);
        }
        else if (insertBefore)
        {
            XmlLayout.InsertBefore(created, sameNamed[0]!);
        }
        else
        {
            XmlLayout.InsertAfter(created, sameNamed[sameNamed.Count - 1]!);
        }

        return VLXmlEditResult.Created;
    }

    /// <summary>
    /// Writes <paramref name="newAttributes"/> on the matching element; when there is none and
    /// <paramref name="createIfNotFound"/> is set, creates the element with them instead of its own.
    /// </summary>
    public static VLXmlEditResult UpdateElement(
        XmlDocument document,
        XmlElement rootElement,
        VLXmlElement element,
        VLXmlAttribute[] newAttributes,
        bool createIfNotFound,
        bool insertBefore)
    {
        if (!NamesAreValid(element, newAttributes))
        {
            return VLXmlEditResult.Failed;
        }

        var parent = GetElementRoot(rootElement, element);
        if (parent == null)
        {
            return VLXmlEditResult.Failed;
        }

        if (FindUnder(parent, element) is XmlElement existing)
        {
            SetAttributes(existing, newAttributes);
            return VLXmlEditResult.Updated;
        }

        if (!createIfNotFound)
        {
            return VLXmlEditResult.NotFound;
        }

        var replacement = new VLXmlElement(element.rootPath, element.elementName, newAttributes);
        return CreateElement(document, rootElement, replacement, insertBefore);
    }

    /// <summary>Removes the matching element from its parent when it exists.</summary>
    public static VLXmlEditResult DeleteNode(XmlElement rootElement, VLXmlElement element)
    {
        if (!NamesAreValid(element, null))
        {
            return VLXmlEditResult.Failed;
        }

        var parent = GetElementRoot(rootElement, element);
        if (parent == null)
        {
            return VLXmlEditResult.Failed;
        }

        var existing = FindUnder(parent, element);
        if (existing == null)
        {
            return VLXmlEditResult.NotFound;
        }

        if (existing == existing.OwnerDocument!.DocumentElement)
        {
            // Without its root element the file would no longer be a document at all.
            Log.Error($"The root element <{existing.Name}> cannot be deleted");
            return VLXmlEditResult.Failed;
        }

        XmlLayout.Remove(existing);
        return VLXmlEditResult.Deleted;
    }

    public static void SetAttributes(XmlElement xmlElement, IEnumerable<VLXmlAttribute>? attributes)
    {
        foreach (var attribute in attributes ?? [])
        {
            SetAttribute(xmlElement, attribute);
        }
    }

    /// <summary>Writes one attribute in its namespace, as a namespace declaration, or plain.</summary>
    public static void SetAttribute(XmlElement xmlElement, VLXmlAttribute attribute)
    {
        var value = attribute.value ?? string.Empty;
        switch (attribute.vlAttributeType)
        {
            case VLAttributeType.Tools:
                SetNamespaced(xmlElement, attribute.name, AndroidNamespaces.Tools, AndroidNamespaces.ToolsPrefix, value);
                break;
            case VLAttributeType.Xmlns:
                SetNamespaced(xmlElement, attribute.name, AndroidNamespaces.Xmlns, "xmlns", value);
                break;
            case VLAttributeType.Android:
                SetNamespaced(xmlElement, attribute.name, AndroidNamespaces.Android, AndroidNamespaces.AndroidPrefix, value);
                break;
            default:
                xmlElement.SetAttribute(attribute.name, value);
                break;
        }
    }

    /// <summary>
    /// The matching expression: the element's name with one condition per attribute, each comparing
    /// the attribute of that local name (any namespace) with the value as a literal. A namespace
    /// declaration is compared with the prefixes in scope.
    /// </summary>
    internal static string MatchXPath(VLXmlElement element)
    {
        var attributes = element.attributes ?? [];
        if (attributes.Length == 0)
        {
            // "name[]" is not an expression; with nothing to match, the first element of the name matches.
            return element.elementName;
        }

        var conditions = attributes.Select(a => Axis(a) + "[local-name()=" + XPathText.Literal(a.name) + "]="
            + XPathText.Literal(a.value ?? string.Empty));
        return element.elementName + "[" + string.Join(" and ", conditions) + "]";
    }

    // Namespace declarations are not attributes when matching; they are found among the
    // element's namespaces in scope, or an element given one could never match and be created again.
    private static string Axis(VLXmlAttribute attribute) =>
        attribute.vlAttributeType == VLAttributeType.Xmlns ? "namespace::*" : "@*";

    private static XmlNode? FindUnder(XmlNode parent, VLXmlElement element) =>
        parent.SelectSingleNode(MatchXPath(element));

    private static bool NamesAreValid(VLXmlElement element, VLXmlAttribute[]? newAttributes)
    {
        var problem = XmlNames.Problem(element.elementName, "Element name")
            ?? (element.attributes ?? []).Concat(newAttributes ?? [])
                .Select(a => XmlNames.Problem(a.name, "Attribute name"))
                .FirstOrDefault(p => p != null);
        if (problem != null)
        {
            Log.Error(problem);
        }

        return problem == null;
    }

    private static XmlNamespaceManager Namespaces(XmlDocument document)
    {
        var namespaces = new XmlNamespaceManager(document.NameTable);
        namespaces.AddNamespace(AndroidNamespaces.AndroidPrefix, AndroidNamespaces.Android);
        namespaces.AddNamespace(AndroidNamespaces.ToolsPrefix, AndroidNamespaces.Tools);
        return namespaces;
    }

    private static void SetNamespaced(XmlElement xmlElement, string localName, string namespaceUri, string usualPrefix, string value)
    {
        var existing = xmlElement.GetAttributeNode(localName, namespaceUri);
        if (existing != null)
        {
            existing.Value = value;
            return;
        }

        // Reuse the prefix the manifest already declares; a detached new element asks the root.
        var prefix = namespaceUri == AndroidNamespaces.Xmlns ? usualPrefix : xmlElement.GetPrefixOfNamespace(namespaceUri);
        if (prefix.Length == 0)
        {
            prefix = xmlElement.OwnerDocument.DocumentElement?.GetPrefixOfNamespace(namespaceUri) ?? string.Empty;
        }

        var created = xmlElement.OwnerDocument.CreateAttribute(prefix.Length == 0 ? usualPrefix : prefix, localName, namespaceUri);
        created.Value = value;
        xmlElement.SetAttributeNode(created);
    }
}

namespace Hush.Tools.Manifest;

/// <summary>
/// An element to find, create, update or delete: the parent it lives under ("" for the document's
/// root element, or an XPath starting with "/"), its name, and the attributes that identify it
/// (all must match) and are written when it is created.
/// </summary>
public readonly record struct VLXmlElement
{
    public readonly string rootPath;
    public readonly string elementName;
    public readonly VLXmlAttribute[] attributes;

    public VLXmlElement(string rootPath, string elementName, params VLXmlAttribute[] attributes)
    {
        this.rootPath = rootPath;
        this.elementName = elementName;
        this.attributes = attributes;
    }
}

namespace Hush.Tools.Manifest;

/// <summary>One attribute of a manifest element: its local name, where it lives and its value.</summary>
public readonly record struct VLXmlAttribute
{
    public readonly string name;
    public readonly VLAttributeType vlAttributeType;
    public readonly string vlAttributeTypeName;
    public readonly string value;

    public VLXmlAttribute(string name, VLAttributeType type, string value)
    {
        this.name = name;
        vlAttributeType = type;
        vlAttributeTypeName = string.Empty;
        this.value = value;
    }

    /// <summary>An attribute known only by a type name; it is written as a plain attribute.</summary>
    public VLXmlAttribute(string name, string typeName, string value)
    {
        this.name = name;
        vlAttributeType = VLAttributeType.None;
        vlAttributeTypeName = typeName;
        this.value = value;
    }
}

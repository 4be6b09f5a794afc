namespace Hush.Tools.Manifest;

/// <summary>Where an attribute is written: which namespace, or as a namespace declaration.</summary>
public enum VLAttributeType
{
    None = 0,
    Android = 1,
    Xmlns = 2,
    Tools = 3,
}

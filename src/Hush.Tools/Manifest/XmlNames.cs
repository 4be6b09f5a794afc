using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// Element and attribute names go into XPath expressions, so only plain XML names without a prefix
/// are accepted; anything else could change what an expression selects.
/// </summary>
internal static class XmlNames
{
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        try
        {
            XmlConvert.VerifyNCName(name);
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    /// <summary>The reason a name is refused, or null when it is fine.</summary>
    public static string? Problem(string? name, string what) =>
        IsValid(name) ? null : $"{what} '{name}' is not a valid XML name (letters, digits, '-', '_' and '.', no prefix)";
}

/*
 * Turns the command line's text for an attribute into a VLXmlAttribute and formats one for
 * messages. TryParse splits the text, looks the kind up in TryKind and checks the name with
 * XmlNames.Problem; ElementOptions calls it for each token and reports the error text. Format
 * serves the messages of ManifestEdit, and its quoted form is not the form TryParse reads.
 */
namespace Hush.Tools.Manifest;

/// <summary>
/// The command line's spelling of an attribute: KIND:NAME=VALUE, where KIND is android, tools,
/// xmlns or plain, and NAME=VALUE alone is plain. The value is everything after the first '='.
/// </summary>
internal static class AttributeSyntax
{
    public const string Help =
        "KIND:NAME=VALUE, with KIND one of android, tools, xmlns, plain (NAME=VALUE alone is plain); "
        + "the value is everything after the first '=' and may be empty";

    public static bool TryParse(string text, out VLXmlAttribute attribute, out string error)
    {
        attribute = default;
        error = string.Empty;

        var equals = text.IndexOf('=');
        if (equals < 0)
        {
            error = $"'{text}' has no '=': write an attribute as {Help}";
            return false;
        }

        var key = text[..equals];
        var value = text[(equals + 1)..];
        // Looked for only left of the first '=', so a value may hold colons and further equals
        // signs: "android:name=a:b=c" gives kind android, name "name" and value "a:b=c".
        var colon = key.IndexOf(':');
        var kindName = colon < 0 ? "plain" : key[..colon];
        var name = colon < 0 ? key : key[(colon + 1)..];

        if (!TryKind(kindName, out var kind))
        {
            error = $"'{text}' has the unknown kind '{kindName}': use android, tools, xmlns or plain";
            return false;
        }

        // A non-null result is the reason the name is refused, and goes into the error behind the
        // argument's full text.
        if (XmlNames.Problem(name, "Attribute name") is { } problem)
        {
            error = $"'{text}': {problem}";
            return false;
        }

        attribute = new VLXmlAttribute(name, kind, value);
        return true;
    }

    /// <summary>
    /// The value is put between the quotes without escaping, so the result is meant for people to
    /// read.
    /// </summary>
    public static string Format(VLXmlAttribute attribute)
    {
        var prefix = attribute.vlAttributeType switch
        {
            VLAttributeType.Android => "android:",
            VLAttributeType.Tools => "tools:",
            VLAttributeType.Xmlns => "xmlns:",
            _ => string.Empty,
        };
        return prefix + attribute.name + "=\"" + attribute.value + "\"";
    }

    private static bool TryKind(string name, out VLAttributeType kind)
    {
        switch (name)
        {
            case "android":
                kind = VLAttributeType.Android;
                return true;
            case "tools":
                kind = VLAttributeType.Tools;
                return true;
            case "xmlns":
                kind = VLAttributeType.Xmlns;
                return true;
            case "plain":
                kind = VLAttributeType.None;
                return true;
            default:
                kind = VLAttributeType.None;
                return false;
        }
    }
}

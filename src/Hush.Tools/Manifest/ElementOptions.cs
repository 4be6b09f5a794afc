/*
 * Declares the file argument and the --element, --root and --attr options, and turns their parsed
 * values into the path and VLXmlElement that ManifestEdit works on. Each sub-command of
 * ManifestCommand makes its own instance, calls AddTo while it is being built, and calls File and
 * Element from its action. Bad names and attributes are reported as parse errors by
 * CheckElementName and ParseAttributes.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Hush.Tools.Manifest;

/// <summary>The options every manifest sub-command shares: the file, and which element under which parent.</summary>
internal sealed class ElementOptions
{
    private readonly Argument<string> _file = new("file")
    {
        Description = "The manifest to edit, e.g. android/AndroidManifest.xml (relative to the current directory).",
    };

    private readonly Option<string> _element = new("--element")
    {
        Description = "Name of the element, e.g. activity, meta-data, uses-permission.",
        Required = true,
    };

    private readonly Option<string> _root = new("--root")
    {
        Description = "XPath of the parent, starting with '/', e.g. /manifest/application. "
            + "The prefixes android: and tools: may be used in it. Default: the manifest's root element.",
        DefaultValueFactory = _ => string.Empty,
    };

    /// <summary>
    /// Built in the constructor because its description differs between sub-commands.
    /// </summary>
    private readonly Option<VLXmlAttribute[]> _attributes;

    public ElementOptions(string attributeMeaning)
    {
        _element.Validators.Add(CheckElementName);
        _attributes = AttributeOption("--attr", attributeMeaning + " Repeat for several.");
    }

    /// <summary>
    /// Also used for the --set option of update, so both options take the same syntax and report
    /// errors alike.
    /// </summary>
    public static Option<VLXmlAttribute[]> AttributeOption(string name, string meaning) => new(name)
    {
        Description = meaning + " Written " + AttributeSyntax.Help
            + ", e.g. android:name=com.example.hush.MainActivity.",
        HelpName = "KIND:NAME=VALUE",
        CustomParser = ParseAttributes,
    };

    public void AddTo(Command command)
    {
        command.Arguments.Add(_file);
        command.Options.Add(_element);
        command.Options.Add(_root);
        command.Options.Add(_attributes);
    }

    public string File(ParseResult parse) => parse.GetValue(_file)!;

    /// <summary>
    /// An omitted --root gives an empty path, which ManifestEdit describes as the root element; an
    /// omitted --attr gives an empty array, not null.
    /// </summary>
    public VLXmlElement Element(ParseResult parse) =>
        new(parse.GetValue(_root) ?? string.Empty, parse.GetValue(_element)!, parse.GetValue(_attributes) ?? []);

    private static VLXmlAttribute[] ParseAttributes(ArgumentResult result)
    {
        var attributes = new List<VLXmlAttribute>();
        // Goes on after a bad token, so one run reports all the malformed attributes. The returned
        // array then lacks them, but the added errors keep the command's action from running.
        foreach (var token in result.Tokens)
        {
            if (AttributeSyntax.TryParse(token.Value, out var attribute, out var error))
            {
                attributes.Add(attribute);
            }
            else
            {
                result.AddError(error);
            }
        }

        return attributes.ToArray();
    }

    private static void CheckElementName(OptionResult result)
    {
        if (XmlNames.Problem(result.GetValueOrDefault<string>(), "Element name") is { } problem)
        {
            result.AddError(problem);
        }
    }
}

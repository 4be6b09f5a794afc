/*
 * Checks the quoting of values at two levels: first that the XPath literal built by XPathText
 * evaluates back to the same text, then that VLXmlHandler finds, deletes and creates by exactly
 * that value. Both theories share the Values list.
 */
using System.Xml;
using System.Xml.XPath;
using Hush.Tools.Manifest;
using static Hush.Tools.Tests.Manifests;

namespace Hush.Tools.Tests;

/// <summary>Values are compared as text: quotes in them neither break the expression nor widen it.</summary>
public sealed class ValueMatchingTests : ToolTest
{
    /// <summary>
    /// XPath 1.0 literals have no escape character, so a text holding both kinds of quote cannot be
    /// written as one literal; several entries force that case.
    /// </summary>
    public static TheoryData<string> Values => new()
    {
        "plain",
        "",
        "it's",
        "say \"hi\"",
        "He said \"don't\"",
        "'",
        "\"'\"",
        "''",
        "a' or '1'='1",
        "x\"] | //*[\"",
        "') or true() or ('",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ALiteralStandsForExactlyItsText(string value)
    {
        var navigator = new XmlDocument().CreateNavigator()!;

        Assert.Equal(value, navigator.Evaluate("string(" + XPathText.Literal(value) + ")"));
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueMatchesExactlyTheElementThatHasIt(string value)
    {
        var document = Load();
        var application = (XmlElement)document.SelectSingleNode("/manifest/application")!;
        // The decoys differ slightly from the value and stand before the target, so a search that
        // is too wide returns one of them first.
        foreach (var decoy in new[] { "decoy", value + "'", "\"" + value, "1" })
        {
            AddMetaData(application, "com.example.Quote", decoy);
        }

        var target = AddMetaData(application, "com.example.Quote", value);
        var element = MetaData("com.example.Quote", value);

        Assert.Same(target, VLXmlHandler.GetExistingNode(document.DocumentElement!, element));
        Assert.Equal(VLXmlEditResult.Deleted, VLXmlHandler.DeleteNode(document.DocumentElement!, element));
        Assert.Null(VLXmlHandler.GetExistingNode(document.DocumentElement!, element));
        // Three from the manifest, four decoys and the target make 8; one deletion leaves 7.
        Assert.Equal(7, document.GetElementsByTagName("meta-data").Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnInjectedConditionDoesNotMatchOtherElements()
    {
        var document = Load();
        var element = MetaData("com.example.ads.APPLICATION_ID", "x' or '1'='1");

        Assert.Null(VLXmlHandler.GetExistingNode(document.DocumentElement!, element));
        Assert.Equal(VLXmlEditResult.NotFound, VLXmlHandler.DeleteNode(document.DocumentElement!, element));
        Assert.Equal(VLXmlEditResult.Created, VLXmlHandler.CreateElement(document, document.DocumentElement!, element, false));
        // The three original elements plus the one just created.
        Assert.Equal(4, document.GetElementsByTagName("meta-data").Count);
    }

    private static XmlElement AddMetaData(XmlElement application, string name, string value)
    {
        var element = application.OwnerDocument.CreateElement("meta-data");
        element.SetAttribute("name", AndroidNamespaces.Android, name);
        element.SetAttribute("value", AndroidNamespaces.Android, value);
        application.AppendChild(element);
        return element;
    }
}

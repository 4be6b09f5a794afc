/*
 * Exercises VLXmlHandler on documents held in memory, checking both the VLXmlEditResult it returns
 * and the resulting XML. A VLXmlElement serves as search pattern and as template: its root path
 * selects the parent, and its name and attributes identify an existing element or describe the one
 * to create. The tests cover placement, matching, namespaces and prefixes, then input that must be
 * refused. Refusals are checked in two ways, by an unchanged OuterXml and by the messages that the
 * ToolTest base class collects in Errors.
 */
using System.Xml;
using Hush.Tools.Manifest;
using static Hush.Tools.Tests.Manifests;

namespace Hush.Tools.Tests;

public sealed class VLXmlHandlerTests : ToolTest
{
    /// <summary>
    /// The second call finds the element through its name attribute and reports AlreadyExists
    /// instead of adding a duplicate.
    /// </summary>
    [Fact]
    public void CreatingTheSameElementTwiceAddsItOnce()
    {
        var document = Load();
        var camera = Permission("android.permission.CAMERA");

        var first = VLXmlHandler.CreateElement(document, document.DocumentElement!, camera, insertBefore: false);
        var second = VLXmlHandler.CreateElement(document, document.DocumentElement!, camera, insertBefore: false);

        Assert.Equal(VLXmlEditResult.Created, first);
        Assert.Equal(VLXmlEditResult.AlreadyExists, second);
        // Given an expected value, Assert.Single demands exactly one item equal to it and
        // tolerates others, so the permissions already in the manifest do not matter.
        Assert.Single(Names(document, "uses-permission"), "android.permission.CAMERA");
    }

    /// <summary>
    /// With insertBefore false the element goes after the last of its namesakes, with true before
    /// the first; it does not go to the edge of the parent.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "android.permission.INTERNET", "android.permission.VIBRATE", "android.permission.CAMERA" })]
    [InlineData(true, new[] { "android.permission.CAMERA", "android.permission.INTERNET", "android.permission.VIBRATE" })]
    public void ANewElementJoinsItsNamesakes(bool insertBefore, string[] expected)
    {
        var document = Load();

        VLXmlHandler.CreateElement(document, document.DocumentElement!, Permission("android.permission.CAMERA"), insertBefore);

        Assert.Equal(expected, Names(document, "uses-permission"));
        var permissions = document.GetElementsByTagName("uses-permission").Cast<XmlElement>().ToArray();
        // GetElementsByTagName gives document order but would hide a different element in between,
        // so adjacency is checked separately.
        Assert.Same(permissions[1], NextElement(permissions[0]));
        Assert.Same(permissions[2], NextElement(permissions[1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NamesakesAreThoseOfTheParentItself(bool insertBefore)
    {
        // The activity's meta-data belongs to the activity: a meta-data of the application goes beside the application's own.
        var document = Load();
        var element = new VLXmlElement(Application, "meta-data", InAndroid("name", "com.example.First"));

        VLXmlHandler.CreateElement(document, document.DocumentElement!, element, insertBefore);

        var created = (XmlElement)document.SelectSingleNode("//*[@*[local-name()='name']='com.example.First']")!;
        Assert.Equal("application", created.ParentNode!.Name);
        // Going back takes two steps because the nearest previous sibling is the whitespace that
        // indents the new element; the element before it is the second one.
        var neighbour = insertBefore ? NextElement(created)! : (XmlElement)created.PreviousSibling!.PreviousSibling!;
        Assert.Equal(insertBefore ? "com.example.ads.APPLICATION_ID" : "com.example.push.Channel", neighbour.GetAttribute("name", AndroidNamespaces.Android));
        Assert.Single(document.SelectSingleNode("//activity")!.SelectNodes("meta-data")!.Cast<XmlNode>());
    }

    /// <summary>
    /// The manifest's existing action sits inside the activity's intent-filter. Because it is not a
    /// direct child of application, it must not attract the new one, which is appended to
    /// application instead.
    /// </summary>
    [Fact]
    public void WithoutNamesakesOfItsOwnTheParentTakesItLastEvenWhenDeeperOnesExist()
    {
        var document = Load();
        var action = new VLXmlElement(Application, "action", InAndroid("name", "com.example.Act"));

        VLXmlHandler.CreateElement(document, document.DocumentElement!, action, insertBefore: false);

        var application = document.SelectSingleNode("/manifest/application")!;
        Assert.Equal("action", application.ChildNodes.OfType<XmlElement>().Last().Name);
        Assert.Single(document.SelectSingleNode("//intent-filter")!.SelectNodes("action")!.Cast<XmlNode>());
    }

    [Fact]
    public void AnElementWithoutNamesakesBecomesTheParentsLastElement()
    {
        var document = Load();
        var service = new VLXmlElement(Application, "service", InAndroid("name", "com.example.hush.Sync"));

        Assert.Equal(VLXmlEditResult.Created, VLXmlHandler.CreateElement(document, document.DocumentElement!, service, insertBefore: false));

        var application = document.SelectSingleNode("/manifest/application")!;
        // Filtering by XmlElement skips whitespace nodes, such as the line break before the
        // closing tag, that may follow the last element.
        Assert.Equal("service", application.ChildNodes.OfType<XmlElement>().Last().Name);
    }

    /// <summary>
    /// A missing match with createIfNotFound false gives NotFound, not Failed: the request was
    /// valid and there was simply nothing to update.
    /// </summary>
    [Fact]
    public void AnUpdateThatMayNotCreateChangesNothingWhenNothingMatches()
    {
        var document = Load();
        var before = document.OuterXml;

        var result = VLXmlHandler.UpdateElement(
            document,
            document.DocumentElement!,
            MetaData("com.example.Missing", "x"),
            [InAndroid("value", "y")],
            createIfNotFound: false,
            insertBefore: false);

        Assert.Equal(VLXmlEditResult.NotFound, result);
        Assert.Equal(before, document.OuterXml);
    }

    /// <summary>
    /// The activity is found by its name alone, and the listed attributes are then merged into it:
    /// two are written, while exported, which is not in the list, must survive.
    /// </summary>
    [Fact]
    public void AnUpdateWritesTheNewAttributesOnTheMatch()
    {
        var document = Load();
        var activity = new VLXmlElement(Application, "activity", InAndroid("name", "com.example.hush.MainActivity"));

        var result = VLXmlHandler.UpdateElement(
            document,
            document.DocumentElement!,
            activity,
            [InAndroid("screenOrientation", "sensorPortrait"), InTools("ignore", "LockedOrientationActivity")],
            createIfNotFound: false,
            insertBefore: false);

        Assert.Equal(VLXmlEditResult.Updated, result);
        var element = (XmlElement)document.SelectSingleNode("//activity")!;
        Assert.Equal("sensorPortrait", element.GetAttribute("screenOrientation", AndroidNamespaces.Android));
        Assert.Equal("LockedOrientationActivity", element.GetAttribute("ignore", AndroidNamespaces.Tools));
        Assert.Equal("true", element.GetAttribute("exported", AndroidNamespaces.Android));
        Assert.Single(document.GetElementsByTagName("activity").Cast<XmlNode>());
    }

    /// <summary>
    /// The pattern searches for the value "old", which no element has, so one is created. Its value
    /// must be "new", which shows that the list of new attributes wins over the pattern's. The name
    /// is repeated in that list so that the new element can be found by it.
    /// </summary>
    [Fact]
    public void AnUpdateThatMayCreateUsesTheNewAttributesForTheNewElement()
    {
        var document = Load();

        var result = VLXmlHandler.UpdateElement(
            document,
            document.DocumentElement!,
            MetaData("com.example.analytics.Key", "old"),
            [InAndroid("name", "com.example.analytics.Key"), InAndroid("value", "new")],
            createIfNotFound: true,
            insertBefore: false);

        Assert.Equal(VLXmlEditResult.Created, result);
        var created = (XmlElement)document.SelectSingleNode("//meta-data[@*[local-name()='name']='com.example.analytics.Key']")!;
        Assert.Equal("new", created.GetAttribute("value", AndroidNamespaces.Android));
    }

    /// <summary>
    /// The pattern has to match in both name and value. Repeating the delete gives NotFound instead
    /// of throwing, so a caller may delete without checking first.
    /// </summary>
    [Fact]
    public void DeleteRemovesOnlyTheMatchAndThenFindsNothing()
    {
        var document = Load();
        var ads = MetaData("com.example.ads.APPLICATION_ID", "app-000");

        Assert.Equal(VLXmlEditResult.Deleted, VLXmlHandler.DeleteNode(document.DocumentElement!, ads));
        Assert.Equal(VLXmlEditResult.NotFound, VLXmlHandler.DeleteNode(document.DocumentElement!, ads));

        Assert.Equal(["com.example.hush.Immersive", "com.example.push.Channel"], Names(document, "meta-data"));
    }

    /// <summary>
    /// The pattern's name has no namespace while the manifest writes android:name, and still they
    /// match, since the search compares local name and value. The empty root path makes the element
    /// passed as root the parent to search in.
    /// </summary>
    [Fact]
    public void AttributesAreMatchedByLocalNameWhateverTheirNamespace()
    {
        var document = Load();
        var plain = new VLXmlElement(string.Empty, "uses-permission", new VLXmlAttribute("name", "", "android.permission.VIBRATE"));

        Assert.NotNull(VLXmlHandler.GetExistingNode(document.DocumentElement!, plain));
    }

    /// <summary>
    /// Without attributes the element name alone decides. Any uses-permission therefore counts as
    /// existing, and a delete takes just the first one: INTERNET goes and VIBRATE stays.
    /// </summary>
    [Fact]
    public void AnElementWithoutAttributesMatchesTheFirstOfItsName()
    {
        var document = Load();
        var anyPermission = new VLXmlElement(string.Empty, "uses-permission");

        Assert.Equal(VLXmlEditResult.AlreadyExists, VLXmlHandler.CreateElement(document, document.DocumentElement!, anyPermission, false));
        Assert.Equal(VLXmlEditResult.Deleted, VLXmlHandler.DeleteNode(document.DocumentElement!, anyPermission));
        Assert.Equal(["android.permission.VIBRATE"], Names(document, "uses-permission"));
    }

    [Theory]
    [InlineData(VLAttributeType.Android, AndroidNamespaces.Android, "android")]
    [InlineData(VLAttributeType.Tools, AndroidNamespaces.Tools, "tools")]
    [InlineData(VLAttributeType.None, "", "")]
    public void AttributesAreWrittenInTheirNamespace(VLAttributeType type, string namespaceUri, string prefix)
    {
        var document = Load();
        var element = new VLXmlElement(Application, "receiver", new VLXmlAttribute("enabled", type, "false"));

        VLXmlHandler.CreateElement(document, document.DocumentElement!, element, false);

        var attribute = ((XmlElement)document.SelectSingleNode("//receiver")!).Attributes[0];
        // The prefix is compared as well as the URI, because a different prefix bound to the same
        // namespace would pass a check on the URI alone.
        Assert.Equal(("enabled", namespaceUri, prefix, "false"), (attribute.LocalName, attribute.NamespaceURI, attribute.Prefix, attribute.Value));
    }

    [Fact]
    public void AnXmlnsAttributeDeclaresAPrefix()
    {
        var document = Load("""<manifest package="com.example.hush"><application /></manifest>""");
        var application = (XmlElement)document.SelectSingleNode("//application")!;

        // The declaration is set first so that the next call finds a tools prefix in scope; the
        // expected XML has one xmlns:tools, standing before the attribute that uses it.
        VLXmlHandler.SetAttribute(application, new VLXmlAttribute("tools", VLAttributeType.Xmlns, AndroidNamespaces.Tools));
        VLXmlHandler.SetAttribute(application, InTools("replace", "android:icon"));

        Assert.Equal(
            """<application xmlns:tools="http://schemas.android.com/tools" tools:replace="android:icon" />""",
            application.OuterXml);
    }

    [Fact]
    public void AnElementIdentifiedByANamespaceDeclarationIsCreatedOnce()
    {
        var document = Load();
        var provider = new VLXmlElement(
            Application,
            "provider",
            InAndroid("name", ".Files"),
            new VLXmlAttribute("files", VLAttributeType.Xmlns, "http://example.com/files"));

        Assert.Equal(VLXmlEditResult.Created, VLXmlHandler.CreateElement(document, document.DocumentElement!, provider, false));
        Assert.Equal(VLXmlEditResult.AlreadyExists, VLXmlHandler.CreateElement(document, document.DocumentElement!, provider, false));
        Assert.Single(document.GetElementsByTagName("provider").Cast<XmlNode>());
    }

    /// <summary>
    /// The manifest binds the Android namespace to the prefix a, so the attribute must come out as
    /// a:name, with neither an android prefix nor a further declaration on the activity.
    /// </summary>
    [Fact]
    public void ANamespacedAttributeUsesThePrefixTheManifestDeclares()
    {
        var document = Load("""<manifest xmlns:a="http://schemas.android.com/apk/res/android"><application /></manifest>""");
        var element = new VLXmlElement("/manifest/application", "activity", InAndroid("name", ".Main"));

        VLXmlHandler.CreateElement(document, document.DocumentElement!, element, false);

        Assert.Contains("""<application><activity a:name=".Main" /></application>""", document.OuterXml, StringComparison.Ordinal);
    }

    [Fact]
    public void RewritingAnAttributeKeepsOneCopy()
    {
        var document = Load();
        var application = (XmlElement)document.SelectSingleNode("//application")!;

        // The type "custom" is none of the known ones and gives an attribute without a prefix,
        // which is why the plain name "extra" finds it below.
        VLXmlHandler.SetAttributes(application, [InAndroid("label", "Hush"), InTools("replace", "android:icon"), new VLXmlAttribute("extra", "custom", "1")]);

        Assert.Equal("Hush", application.GetAttribute("label", AndroidNamespaces.Android));
        Assert.Equal("android:icon", application.GetAttribute("replace", AndroidNamespaces.Tools));
        Assert.Equal("1", application.GetAttribute("extra"));
        // The total would rise above 4 if a rewritten attribute were added next to its old copy
        // instead of replacing it.
        Assert.Equal(4, application.Attributes.Count);
    }

    /// <summary>
    /// The last path does contain a slash, but after a space: the path is not trimmed, and its
    /// first character must be the slash.
    /// </summary>
    public static TheoryData<string> BadRootPaths => new() { "manifest/application", "application", " /manifest" };

    /// <summary>
    /// The pattern names a meta-data that exists in the manifest, so a delete that ignored the bad
    /// path could really remove something. UpdateElement is allowed to create here and must fail
    /// all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRootPaths))]
    public void ARootPathWithoutSlashIsRefusedAndChangesNothing(string rootPath)
    {
        var document = Load();
        var before = document.OuterXml;
        var element = new VLXmlElement(rootPath, "meta-data", InAndroid("name", "com.example.ads.APPLICATION_ID"));
        var root = document.DocumentElement!;

        Assert.Null(VLXmlHandler.GetElementRoot(root, element));
        Assert.Equal(VLXmlEditResult.Failed, VLXmlHandler.CreateElement(document, root, element, false));
        Assert.Equal(VLXmlEditResult.Failed, VLXmlHandler.UpdateElement(document, root, element, [InAndroid("value", "x")], true, false));
        Assert.Equal(VLXmlEditResult.Failed, VLXmlHandler.DeleteNode(root, element));

        Assert.Equal(before, document.OuterXml);
        Assert.All(Errors, e => Assert.Equal(VLXmlHandler.RootPathError, e));
        // One error for each of the four calls above, so a refusal is logged once and not repeated
        // by nested calls.
        Assert.Equal(4, Errors.Count());
    }

    /// <summary>
    /// Three ways to miss: a valid path without a match, a path that selects an attribute instead
    /// of an element, and a malformed expression. The malformed one must also end in Failed and a
    /// logged error that quotes the path, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("/manifest/service")]
    [InlineData("/manifest/@package")]
    [InlineData("/manifest[")]
    public void ARootPathThatSelectsNoElementIsAnErrorAndChangesNothing(string rootPath)
    {
        var document = Load();
        var before = document.OuterXml;

        var result = VLXmlHandler.CreateElement(document, document.DocumentElement!, new VLXmlElement(rootPath, "meta-data"), false);

        Assert.Equal(VLXmlEditResult.Failed, result);
        Assert.Equal(before, document.OuterXml);
        Assert.Contains(Errors, e => e.Contains(rootPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// The android prefix inside the path has to be resolved for the query to run, and the
    /// predicate picks the parent. The count of 2 is the category already there plus the new one.
    /// </summary>
    [Fact]
    public void ARootPathMayUseTheManifestPrefixes()
    {
        var document = Load();
        var intentFilter = new VLXmlElement(
            "/manifest/application/activity[@android:name='com.example.hush.MainActivity']/intent-filter",
            "category",
            InAndroid("name", "android.intent.category.LEANBACK_LAUNCHER"));

        VLXmlHandler.CreateElement(document, document.DocumentElement!, intentFilter, false);

        Assert.Equal(2, document.SelectSingleNode("//intent-filter")!.SelectNodes("category")!.Count);
    }

    /// <summary>
    /// Names become part of an XPath expression, where they cannot be quoted as values can, so
    /// anything but a plain XML name is refused. That includes the empty name and prefixed names
    /// such as android:name, since the prefix follows from the attribute type. The value used below
    /// belongs to a real meta-data, so a name that widened the search would have something to hit.
    /// </summary>
    [Theory]
    [InlineData("meta-data[1]", "name")]
    [InlineData("meta-data or 1=1", "name")]
    [InlineData("android:meta-data", "name")]
    [InlineData("", "name")]
    [InlineData("meta-data", "name')] | //*[('")]
    [InlineData("meta-data", "android:name")]
    public void NamesThatAreNotXmlNamesAreRefused(string elementName, string attributeName)
    {
        var document = Load();
        var before = document.OuterXml;
        var element = new VLXmlElement(Application, elementName, new VLXmlAttribute(attributeName, VLAttributeType.Android, "com.example.push.Channel"));

        Assert.Null(VLXmlHandler.GetExistingNode(document.DocumentElement!, element));
        Assert.Equal(VLXmlEditResult.Failed, VLXmlHandler.CreateElement(document, document.DocumentElement!, element, false));
        Assert.Equal(VLXmlEditResult.Failed, VLXmlHandler.DeleteNode(document.DocumentElement!, element));

        Assert.Equal(before, document.OuterXml);
        Assert.Contains(Errors, e => e.Contains("is not a valid XML name", StringComparison.Ordinal));
    }
}

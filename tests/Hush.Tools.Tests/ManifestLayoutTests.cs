/*
 * Copies fixture manifests into a temporary folder, edits them through Program.Run and compares
 * the text and bytes before and after. The main test chains its steps: create, the same create
 * again, delete, then update. The order matters, because the delete has to restore the original
 * bytes and the update is measured against that original. Difference finds the changed span by
 * working in from both ends, and InsertedAt uses it to confirm that exactly one known text was put
 * in. Two further tests cover where a new element lands among its siblings and which files are
 * refused.
 */
using System.Text;
using System.Xml;

namespace Hush.Tools.Tests;

/// <summary>
/// Edits of manifests written in the styles real projects use (one attribute per line, aligned
/// attributes, tabs, CRLF, a byte-order mark, mixed line endings, single quotes, another encoding,
/// another root): nothing outside the edited element's own text changes.
/// </summary>
public sealed class ManifestLayoutTests : ToolTest
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// A fixture; the element created (parent, name, attributes) with the exact text it is inserted
    /// as; an existing element updated (parent, name, identifying attribute, the one set, and the
    /// text in its start tag that identifies it).
    /// </summary>
    public static TheoryData<string, string, string, string[], string, string, string, string, string, string> Edits => new()
    {
        {
            "one-attribute-per-line.xml", "/manifest/application", "meta-data",
            ["android:name=com.example.ads.APP_ID", "android:value=app-1"],
            "\n        <meta-data\n            android:name=\"com.example.ads.APP_ID\"\n            android:value=\"app-1\" />",
            "/manifest/application", "activity", "android:name=.PlayerActivity", "android:screenOrientation=portrait", "\".PlayerActivity\""
        },
        {
            "one-attribute-per-line.xml", "/manifest/application/provider", "meta-data",
            ["android:name=com.example.Extra", "android:value=1"],
            "\n            <meta-data\n                android:name=\"com.example.Extra\"\n                android:value=\"1\" />",
            "/manifest/application", "provider", "android:name=androidx.core.content.FileProvider", "android:exported=true", "FileProvider\""
        },
        {
            "tabs-crlf-bom.xml", "", "uses-permission",
            ["android:name=android.permission.VIBRATE"],
            "\r\n\t<uses-permission android:name=\"android.permission.VIBRATE\"/>",
            "/manifest/application", "service", "android:name=.TermService", "android:exported=true", "\".TermService\""
        },
        {
            "tabs-crlf-bom.xml", "/manifest/application", "meta-data",
            ["android:name=org.example.term.Theme", "android:value=dark"],
            "\r\n\t\t<meta-data android:name=\"org.example.term.Theme\" android:value=\"dark\"/>",
            "/manifest/application", "activity", "android:name=.TermActivity", "tools:ignore=Orientation", "\".TermActivity\""
        },
        {
            "aligned-attributes.xml", "/manifest/application", "receiver",
            ["android:name=.BootReceiver", "android:exported=false"],
            "\n    <receiver android:name='.BootReceiver'\n              android:exported='false' />",
            "", "uses-permission", "android:name=android.permission.SET_ALARM", "android:maxSdkVersion=30", "SET_ALARM'"
        },
        {
            "mixed-endings.xml", "/manifest/application", "activity",
            ["android:name=.Main"],
            "\r\n        <activity android:name=\".Main\" />",
            "", "uses-sdk", "android:minSdkVersion=24", "android:targetSdkVersion=35", "<uses-sdk"
        },
        {
            "latin1.xml", "/manifest/application", "activity",
            ["android:name=.Réglages"],
            "\n        <activity android:name=\".Réglages\" />",
            "", "application", "android:label=Réveil", "android:label=Réveil-matin", "<application"
        },
        {
            "not-a-manifest.xml", "/network-security-config/domain-config", "domain",
            ["includeSubdomains=false"],
            "\n        <domain includeSubdomains=\"false\" />",
            "", "domain-config", "cleartextTrafficPermitted=false", "cleartextTrafficPermitted=true", "<domain-config"
        },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditsChangeOnlyTheEditedElementsOwnText(
        string fixture,
        string parent,
        string element,
        string[] attributes,
        string inserted,
        string updateParent,
        string updateElement,
        string updateBy,
        string set,
        string updateTag)
    {
        var file = Path.Combine(_folder.Path, fixture);
        // Works on a copy, because several rows share a fixture and the edits are made in place.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Manifests", fixture), file);
        var original = File.ReadAllBytes(file);
        // The encoding is read from the original and used for each later version, so an edit that
        // switched encoding would show up as changed text.
        var encoding = EncodingOf(original);
        var originalText = Decode(original, encoding);
        // An empty parent means that --root is left out; the check below then looks under the
        // document element.
        var root = parent.Length == 0 ? [] : new[] { "--root", parent };
        // The same arguments serve for both creates and the delete, so the delete has to find the
        // element by every attribute it was created with.
        var target = root.Concat(["--element", element]).Concat(attributes.SelectMany(a => new[] { "--attr", a })).ToArray();

        Assert.Equal(0, Run(["manifest", "create", file, .. target]));
        var created = File.ReadAllBytes(file);
        var createdText = Decode(created, encoding);
        // InsertedAt gives -1 when the new text is anything but the old one plus the expected
        // piece. Starting the range at 1 also rules out an insertion ahead of the first character.
        Assert.Contains(InsertedAt(originalText, createdText, inserted), Enumerable.Range(1, originalText.Length));
        // Decode drops the byte-order mark, so the text comparison cannot see it. Here both
        // versions must have one or both must lack it.
        Assert.Equal(original.Take(3).SequenceEqual(new byte[] { 0xEF, 0xBB, 0xBF }), created.Take(3).SequenceEqual(new byte[] { 0xEF, 0xBB, 0xBF }));
        var document = Parse(createdText);
        // Matches attributes by local name, which spares the XPath a namespace manager:
        // android:name=.Main becomes @*[local-name()='name']='.Main'. Names are cut at the last
        // ':' and values at the first '='.
        var match = "[" + string.Join(" and ", attributes.Select(a => $"@*[local-name()='{a.Split('=')[0].Split(':')[^1]}']='{a.Split('=', 2)[1]}'")) + "]";
        var under = parent.Length == 0 ? document.DocumentElement! : document.SelectSingleNode(parent)!;
        // One match under the parent and one in the whole document: together they rule out a
        // second copy and a copy placed elsewhere.
        Assert.Single(under.SelectNodes(element + match)!.Cast<XmlNode>());
        Assert.Single(document.SelectNodes("//" + element + match)!.Cast<XmlNode>());
        // The prefixes in use are declared on the root already, so creating an element must not
        // add or alter a declaration there.
        Assert.Equal(Declarations(Parse(originalText)), Declarations(document));

        // A repeated create must recognise its own element and write nothing new.
        Assert.Equal(0, Run(["manifest", "create", file, .. target]));
        Assert.Equal(created, File.ReadAllBytes(file));

        Assert.Equal(0, Run(["manifest", "delete", file, .. target]));
        // Equal bytes mean that the line break and indentation that came with the element are gone
        // too, not just the tag.
        Assert.Equal(original, File.ReadAllBytes(file));

        var updateRoot = updateParent.Length == 0 ? [] : new[] { "--root", updateParent };
        Assert.Equal(0, Run(["manifest", "update", file, .. updateRoot, "--element", updateElement, "--attr", updateBy, "--set", set]));
        var updatedText = Decode(File.ReadAllBytes(file), encoding);
        // Measured from the original text, which is valid only because the delete above has
        // restored it.
        var (at, was, now) = Difference(originalText, updatedText);
        // Steps back from the marker to the '<' that opens its tag. A marker such as "<uses-sdk"
        // begins with that character itself; one such as "\".TermService\"" lies further along in
        // the tag.
        var tagStart = originalText.LastIndexOf('<', originalText.IndexOf(updateTag, StringComparison.Ordinal) + 1);
        // One past the first '>' after the tag's start, so the tag that is edited must not have a
        // '>' inside an attribute value.
        var tagEnd = originalText.IndexOf('>', tagStart) + 1;
        Assert.InRange(at, tagStart, tagEnd);
        // The replaced span must both begin and end within the start tag. For a pure insertion it
        // is empty, and this repeats the check above.
        Assert.InRange(at + was.Length, tagStart, tagEnd);
        // The new text may hold attributes only; a '<' would mean that an element was added
        // instead of changed.
        Assert.DoesNotContain('<', now);
        // Drops the prefix and splits at the first '=': android:targetSdkVersion=35 gives
        // targetSdkVersion and 35.
        var (setName, setValue) = (set.Split('=', 2)[0].Split(':')[^1], set.Split('=', 2)[1]);
        // Looks for the identifying attribute or the one just set, because the update may have
        // replaced the very value it searched by: once android:label=Réveil has become
        // Réveil-matin, only the second half matches.
        var updated = (XmlElement)Parse(updatedText).SelectSingleNode("//" + updateElement + "[@*[local-name()='" + updateBy.Split('=')[0].Split(':')[^1] + "']='" + updateBy.Split('=', 2)[1] + "' or @*[local-name()='" + setName + "']='" + setValue + "']")!;
        // Single throws when two attributes share the local name, so a value added beside the old
        // one fails too.
        Assert.Equal(setValue, updated.Attributes.Cast<XmlAttribute>().Single(a => a.LocalName == setName).Value);
    }

    [Fact]
    public void ANewElementJoinsOnlyItsParentsOwnNamesakes()
    {
        // The activity and the provider each hold a meta-data; the application holds none of its own.
        var file = Path.Combine(_folder.Path, "AndroidManifest.xml");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Manifests", "one-attribute-per-line.xml"), file);
        string[] target = ["--root", "/manifest/application", "--element", "meta-data", "--attr", "android:name=K", "--attr", "android:value=V"];

        Assert.Equal(0, Run(["manifest", "create", file, .. target]));
        // This state is the reference for the second create: the application now has a meta-data
        // of its own, and the same request must leave the bytes alone.
        var once = File.ReadAllBytes(file);
        Assert.Equal(0, Run(["manifest", "create", file, .. target]));
        Assert.Equal(once, File.ReadAllBytes(file));
        Assert.Equal(0, Run(["manifest", "create", file, "--before", "--root", "/manifest/application", "--element", "meta-data", "--attr", "android:name=First"]));

        var document = Parse(File.ReadAllText(file));
        var application = document.SelectSingleNode("/manifest/application")!;
        // First stands right before K and after the provider, so --before means ahead of the
        // parent's own elements of that name, not ahead of all its children.
        Assert.Equal(
            ["activity .PlayerActivity", "provider androidx.core.content.FileProvider", "meta-data First", "meta-data K"],
            application.ChildNodes.OfType<XmlElement>().Select(e => e.Name + " " + e.GetAttribute("name", "http://schemas.android.com/apk/res/android")));
        // The two nested ones that were there from the start, plus First and K.
        Assert.Equal(4, document.GetElementsByTagName("meta-data").Count);

        using var output = new StringWriter();
        Assert.Equal(0, Program.Run(["manifest", "delete", file, .. target], output, TextWriter.Null));
        Assert.StartsWith("deleted", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"x-no-such-encoding\"?>\n<manifest/>\n", "is not one this tool can keep")]
    [InlineData("<?xml version=\"1.0\"?>\n<manifest android:label=\"\xff\"/>\n", "not valid utf-8")]
    public void AFileWhoseBytesCannotBeKeptIsRefusedUntouched(string latin1Text, string message)
    {
        // Latin-1 turns each character into the byte of the same value, so \xff in the test data
        // becomes the single byte 0xFF, which no valid UTF-8 text contains.
        var bytes = Encoding.Latin1.GetBytes(latin1Text);
        var file = _folder.Write("AndroidManifest.xml", bytes);

        using var error = new StringWriter();
        var code = Program.Run(["manifest", "create", file, "--element", "uses-permission", "--attr", "android:name=x"], TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    protected override void Cleanup() => _folder.Dispose();

    /// <summary>
    /// For calls where the exit code and the file say enough; the printed text is thrown away.
    /// </summary>
    private static int Run(string[] args) => Program.Run(args, TextWriter.Null, TextWriter.Null);

    /// <summary>Where <paramref name="inserted"/> was put into <paramref name="before"/> to give <paramref name="after"/>; -1 when it was not.</summary>
    private static int InsertedAt(string before, string after, string inserted)
    {
        var (at, _, _) = Difference(before, after);
        // The common prefix can run past the real position when the inserted text begins like the
        // text that follows it, though by no more than its own length. Putting "ab" into "xac" at
        // 1 gives "xabac": the two part at 2, the search starts at 0, and position 1 fits.
        for (var position = Math.Max(0, at - inserted.Length); position <= at; position++)
        {
            if (before.Insert(position, inserted) == after)
            {
                return position;
            }
        }

        return -1;
    }

    /// <summary>Where two texts part, and what the first has there that the second has in its place.</summary>
    private static (int At, string Removed, string Added) Difference(string before, string after)
    {
        var prefix = 0;
        while (prefix < before.Length && prefix < after.Length && before[prefix] == after[prefix])
        {
            prefix++;
        }

        var suffix = 0;
        // Stops where the prefix ended, so no character is counted from both sides. From "aa" to
        // "aaa" the prefix is 2 and no suffix is left, which gives (2, "", "a") rather than a
        // negative length.
        while (suffix < before.Length - prefix && suffix < after.Length - prefix && before[^(suffix + 1)] == after[^(suffix + 1)])
        {
            suffix++;
        }

        return (prefix, before[prefix..^suffix], after[prefix..^suffix]);
    }

    /// <summary>
    /// Looks for the declared name in the first 60 bytes only, with its case as written; anything
    /// else is taken as UTF-8. Reading as ASCII is enough, since bytes above 127 do not disturb the
    /// search.
    /// </summary>
    private static Encoding EncodingOf(byte[] bytes) =>
        Encoding.ASCII.GetString(bytes, 0, Math.Min(bytes.Length, 60)).Contains("ISO-8859-1", StringComparison.Ordinal) ? Encoding.Latin1 : new UTF8Encoding(false);

    private static string Decode(byte[] bytes, Encoding encoding)
    {
        // GetString would keep the byte-order mark as a character and move every position by one.
        var skip = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private static XmlDocument Parse(string text)
    {
        var document = new XmlDocument { PreserveWhitespace = true };
        // LoadXml does not accept a U+FEFF ahead of the markup, so one is taken off here.
        document.LoadXml(text.TrimStart('\uFEFF'));
        return document;
    }

    /// <summary>The namespace declarations on the root element.</summary>
    private static string[] Declarations(XmlDocument document) =>
        document.DocumentElement!.Attributes.Cast<XmlAttribute>().Where(a => a.Prefix == "xmlns" || a.Name == "xmlns").Select(a => a.Name + "=" + a.Value).ToArray();
}

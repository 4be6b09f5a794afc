/*
 * Runs the manifest command through Program.Run, as a command line would, on the Game manifest
 * written to a temporary folder. Results are judged by exit code, by printed text and by reading
 * the file back from disk. Successful edits are checked through the parsed XML; failing ones must
 * give code 1 when the file or the document refuses the edit, code 2 when the arguments themselves
 * are wrong, and leave the bytes on disk alone in both cases.
 */
using System.Xml;
using Hush.Tools.Manifest;
using static Hush.Tools.Tests.Manifests;

namespace Hush.Tools.Tests;

public sealed class ManifestCommandTests : ToolTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case edits its own folder and its
    /// own copy of the manifest.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _manifest;

    public ManifestCommandTests()
    {
        _manifest = _folder.Write("AndroidManifest.xml", Game);
    }

    [Fact]
    public void CreateUpdateAndDeleteEditTheFileAndSayWhatTheyDid()
    {
        // Holds both kinds of quote, so whichever one delimits the attribute, the value can only
        // be written with an escape.
        var quoted = "He said \"don't\"";

        var created = Run("manifest", "create", _manifest, "--root", Application, "--element", "meta-data",
            "--attr", "android:name=com.example.Motto", "--attr", "android:value=" + quoted, "--attr", "tools:node=merge");
        // Leaves out tools:node, which the existing element has: an element that carries more
        // attributes than were asked for still counts as already there.
        var again = Run("manifest", "create", _manifest, "--root", Application, "--element", "meta-data",
            "--attr", "android:name=com.example.Motto", "--attr", "android:value=" + quoted);
        // Finds the element by its value alone, which also shows that the quotes survived the
        // round trip. The new value has an '=' of its own, so only the first one may split name
        // from value: android:value=a=b sets "a=b".
        var updated = Run("manifest", "update", _manifest, "--root", Application, "--element", "meta-data",
            "--attr", "android:value=" + quoted, "--set", "android:value=a=b");

        Assert.Equal((0, 0, 0), (created.Code, again.Code, updated.Code));
        Assert.StartsWith("created <meta-data android:name=\"com.example.Motto\"", created.Output, StringComparison.Ordinal);
        Assert.Contains("already in", again.Output, StringComparison.Ordinal);
        Assert.StartsWith("updated <meta-data", updated.Output, StringComparison.Ordinal);
        var motto = (XmlElement)LoadFile().SelectSingleNode("//meta-data[@*[local-name()='name']='com.example.Motto']")!;
        Assert.Equal("a=b", motto.GetAttribute("value", AndroidNamespaces.Android));
        // The update names only android:value, so the tools:node given at creation has to come
        // through untouched.
        Assert.Equal("merge", motto.GetAttribute("node", AndroidNamespaces.Tools));

        // Selects by name alone, since the value it was created with has been replaced by now.
        var deleted = Run("manifest", "delete", _manifest, "--root", Application, "--element", "meta-data", "--attr", "android:name=com.example.Motto");
        var nothingLeft = Run("manifest", "delete", _manifest, "--root", Application, "--element", "meta-data", "--attr", "android:name=com.example.Motto");

        Assert.Equal((0, 0), (deleted.Code, nothingLeft.Code));
        Assert.StartsWith("deleted", deleted.Output, StringComparison.Ordinal);
        Assert.Contains("nothing to delete", nothingLeft.Output, StringComparison.Ordinal);
        // Game starts with three meta-data elements, two in the application and one in the
        // activity, so three left means that only the created one went.
        Assert.Equal(3, LoadFile().GetElementsByTagName("meta-data").Count);
        // The edits may leave nothing beside the manifest, such as a temporary or backup file.
        Assert.Equal(["AndroidManifest.xml"], _folder.Files());
    }

    [Fact]
    public void EveryKindOfAttributeCanBeWritten()
    {
        // Without --root the element goes directly under the document's root, as the
        // /manifest/queries lookup below shows.
        var result = Run("manifest", "create", _manifest, "--element", "queries", "--before",
            "--attr", "android:name=q", "--attr", "tools:node=merge", "--attr", "xmlns:app=http://example.com/app",
            "--attr", "plain:mode=1", "--attr", "label=");

        Assert.Equal(0, result.Code);
        var queries = (XmlElement)LoadFile().SelectSingleNode("/manifest/queries")!;
        // Compares names as written and in the order given. The plain kind is dropped from the
        // name, so plain:mode=1 becomes mode=1; label= has no kind at all and keeps an empty
        // value.
        Assert.Equal(
            ["android:name=q", "tools:node=merge", "xmlns:app=http://example.com/app", "mode=1", "label="],
            queries.Attributes.Cast<XmlAttribute>().Select(a => a.Name + "=" + a.Value));
        Assert.Equal("http://example.com/app", queries.GetNamespaceOfPrefix("app"));
    }

    [Fact]
    public void AnEditThatChangesNothingLeavesTheFileAsItWas()
    {
        // Game already asks for INTERNET, so there is nothing to create. Comparing bytes rather
        // than XML also catches a file that was saved again with the same content in another
        // layout.
        var bytes = File.ReadAllBytes(_manifest);

        var result = Run("manifest", "create", _manifest, "--element", "uses-permission", "--attr", "android:name=android.permission.INTERNET");

        Assert.Equal(0, result.Code);
        Assert.Equal(bytes, File.ReadAllBytes(_manifest));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a piece of the error text. The names in
    /// braces stand for paths in the instance's own folder, which static data cannot know; the test
    /// puts the real ones in.
    /// </summary>
    public static TheoryData<string[], int, string> BadInput => new()
    {
        { ["manifest", "create", "{missing}", "--element", "service"], 1, "no such file" },
        { ["manifest", "create", "{notxml}", "--element", "service"], 1, "is not a well-formed XML file" },
        { ["manifest", "create", "{empty}", "--element", "service"], 1, "is not a well-formed XML file" },
        { ["manifest", "create", "{file}", "--root", "/manifest/service", "--element", "meta-data"], 1, "selects nothing" },
        { ["manifest", "create", "{file}", "--root", "manifest/application", "--element", "meta-data"], 1, "Root Path must start with a'/'" },
        { ["manifest", "delete", "{file}", "--root", "/manifest[", "--element", "meta-data"], 1, "is not a valid XPath" },
        { ["manifest", "update", "{file}", "--element", "uses-permission", "--attr", "android:name=x", "--set", "android:name=y"], 1, "add --create" },
        { ["manifest", "create", "{file}", "--element", "service", "--attr", "plain:x=\u0001"], 1, "could not be written" },
        { ["manifest", "create", "{file}", "--root", "/", "--element", "manifest", "--attr", "x=1"], 1, "could not be written" },
        { ["manifest", "delete", "{file}", "--root", "/", "--element", "manifest"], 1, "cannot be deleted" },
        { ["manifest", "create", "{file}", "--element", "service", "--attr", "android:name"], 2, "has no '='" },
        { ["manifest", "create", "{file}", "--element", "service", "--attr", "app:name=x"], 2, "unknown kind 'app'" },
        { ["manifest", "create", "{file}", "--element", "service", "--attr", "android:a'b=x"], 2, "not a valid XML name" },
        { ["manifest", "create", "{file}", "--element", "service[1]"], 2, "not a valid XML name" },
        { ["manifest", "create", "{file}"], 2, "--element" },
        { ["manifest", "update", "{file}", "--element", "service"], 2, "--set" },
        { ["manifest", "create", "{file}", "--element", "service", "--force"], 2, "--force" },
        { ["manifest", "rename", "{file}"], 2, "rename" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputIsReportedAndLeavesEveryFileExactlyAsItWas(string[] args, int code, string message)
    {
        var files = new Dictionary<string, string>
        {
            ["{file}"] = _manifest,
            ["{missing}"] = Path.Combine(_folder.Path, "missing", "AndroidManifest.xml"),
            ["{notxml}"] = _folder.Write("notes.xml", "this is not\n<xml"),
            ["{empty}"] = _folder.Write("empty.xml", string.Empty),
        };
        // Taken after the extra files are written, so they are covered by the comparison too. The
        // {missing} path is never created here.
        var before = _folder.Files().ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(_folder.Path, f)));

        // An argument that is not one of the placeholders stands for itself.
        var result = Run(args.Select(a => files.GetValueOrDefault(a, a)).ToArray());

        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        // The names are compared before the contents, so a file that was added or removed fails as
        // well as one that was changed.
        Assert.Equal(before.Keys.Order(), _folder.Files().Order());
        Assert.All(before, entry => Assert.Equal(entry.Value, File.ReadAllBytes(Path.Combine(_folder.Path, entry.Key))));
    }

    [Fact]
    public void HelpDescribesTheAttributeSyntax()
    {
        var manifest = Run("manifest", "--help");
        var update = Run("manifest", "update", "--help");

        Assert.Equal((0, 0), (manifest.Code, update.Code));
        Assert.Contains("create", manifest.Output, StringComparison.Ordinal);
        Assert.Contains("delete", manifest.Output, StringComparison.Ordinal);
        Assert.Contains("KIND:NAME=VALUE", update.Output, StringComparison.Ordinal);
        Assert.Contains("android, tools, xmlns, plain", update.Output, StringComparison.Ordinal);
        Assert.Contains("--create", update.Output, StringComparison.Ordinal);
    }

    protected override void Cleanup() => _folder.Dispose();

    /// <summary>
    /// Each call gets writers of its own, so the text it returns comes from that one command and
    /// can be matched from its first character.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Reads the disk again on each call, so a check sees what the last command saved.
    /// </summary>
    private XmlDocument LoadFile() => Load(File.ReadAllText(_manifest));
}

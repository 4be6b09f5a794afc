/*
 * Tests loading resources by path from a content folder built afresh on disk for each test. The
 * constructor writes files inside and outside the root and points World.Resources at it; Dispose
 * removes the whole tree. The tests cover lookup without extension, caching, bulk loading, custom
 * loaders and the rule that neither a path nor a link may lead out of the root. Refusals and
 * loader failures show up as null or as a missing entry plus an error in the log, not as
 * exceptions.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Loading;

[Collection("World")]
public sealed class ResourcesTests : WorldTest, IDisposable
{
    private readonly string _temp;
    private readonly string _root;

    public ResourcesTests()
    {
        // temp/content is the root; temp/outside.txt and temp/outside/ lie beyond it.
        _temp = ContentFixture.TempFolder();
        _root = Path.Combine(_temp, "content");
        ContentFixture.Write(_root, "Notes/a.txt", "A");
        ContentFixture.Write(_root, "Notes/b.json", "{\"b\": 1}");
        ContentFixture.Write(_root, "Notes/Deep/c.txt", "C");
        ContentFixture.Write(_root, "Notes/Deep/a.txt", "deeper A");
        ContentFixture.Write(_root, "Notes/readme.md", "not a resource kind");
        ContentFixture.Write(_temp, "outside.txt", "secret");
        ContentFixture.Write(_temp, "outside/secret.txt", "secret");
        World.Resources = new Resources(new ContentRoot(_root));
        Resources.RegisterLoader(new FixtureBlobLoader());
    }

    private Resources Res => World.Resources;

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, xUnit's call through
    /// the interface lands here. The base clean-up has to be called by hand, and runs before the
    /// folder is deleted.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(_temp, recursive: true);
    }

    [Fact]
    public void Loads_by_path_without_extension_and_caches_for_the_run()
    {
        var a = Res.Load<TextAsset>("Notes/a");
        var b = Res.Load<TextAsset>("Notes/b");

        Assert.Equal(("a", "Notes/a", "A"), (a!.Name, a.Path, a.Text));
        Assert.Equal("{\"b\": 1}", b!.Text);
        // Same instance, not just equal text: the second load comes from the cache, whatever type
        // it is asked for as.
        Assert.Same(a, Res.Load<TextAsset>("Notes/a"));
        Assert.Same(a, Res.Load<object>("Notes/a"));
        Assert.Null(Res.Load<TextAsset>("Notes/missing"));
        // The file exists, but no loader reads .md; in the next line the file can be read, but not
        // as a Template.
        Assert.Null(Res.Load<TextAsset>("Notes/readme"));
        Assert.Null(Res.Load<Template>("Notes/a"));
    }

    [Fact]
    public void Load_all_keys_by_name_through_subfolders_later_duplicate_winning()
    {
        var all = Res.LoadAll<TextAsset>("Notes");

        Assert.Equal(["a", "b", "c"], all.Keys.Order(StringComparer.Ordinal));
        // "Notes/a.txt" sorts after "Notes/Deep/a.txt", so it is the later one.
        Assert.Equal("A", all["a"].Text);
        Assert.Empty(Res.LoadAll<TextAsset>("Nowhere"));
        // Bulk and single loads share one cache, so both give the same object.
        Assert.Same(Res.Load<TextAsset>("Notes/Deep/c"), all["c"]);
    }

    /// <summary>
    /// The cases cover a direct climb, a climb hidden behind a valid folder, an absolute path,
    /// backslashes, an empty path, and a path that resolves to the root folder itself.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Notes/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("..\\outside")]
    [InlineData("")]
    [InlineData("Notes/..")]
    public void A_path_that_escapes_the_root_is_refused(string path)
    {
        Assert.Null(Res.Load<TextAsset>(path));
        Assert.True(LogSink.Contains("refused", LogLevel.Error));
    }

    [Fact]
    public void A_climb_that_stays_inside_the_root_is_allowed()
    {
        // The ".." only undoes "Notes", so the path is judged by where it ends up and not by
        // containing dots.
        Assert.Equal("C", Res.Load<TextAsset>("Notes/../Notes/Deep/c")!.Text);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Symbolic_links_out_of_the_root_are_refused_and_links_within_it_followed()
    {
        // Two links lead out, one a file and one a folder, and the third points to a file inside
        // the root. Creating links may need extra rights on Windows.
        File.CreateSymbolicLink(Path.Combine(_root, "Notes", "leak.txt"), Path.Combine(_temp, "outside.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "Away"), Path.Combine(_temp, "outside"));
        File.CreateSymbolicLink(Path.Combine(_root, "Notes", "alias.txt"), Path.Combine(_root, "Notes", "a.txt"));

        Assert.Null(Res.Load<TextAsset>("Notes/leak"));
        Assert.Null(Res.Load<TextAsset>("Away/secret"));
        Assert.Empty(Res.LoadAll<TextAsset>("Away"));
        var all = Res.LoadAll<TextAsset>("Notes");
        Assert.DoesNotContain("leak", all.Keys);
        // A followed link is keyed by its own name, not by that of its target.
        Assert.Equal("A", all["alias"].Text);
        Assert.Equal("A", Res.Load<TextAsset>("Notes/alias")!.Text);
        // One error each for loading leak, loading Away/secret, listing Away, and meeting leak
        // while listing Notes. The loads through alias add none.
        Assert.Equal(4, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("a link leads out of the content root", StringComparison.Ordinal)));
    }

    [Fact]
    public void Registered_loaders_serve_their_kind_and_a_failing_one_crashes_nothing()
    {
        File.WriteAllBytes(Path.Combine(_root, "Notes", "good.blob"), [1, 2, 3]);
        // The leading "!" makes FixtureBlobLoader throw.
        File.WriteAllBytes(Path.Combine(_root, "Notes", "bad.blob"), "!x"u8.ToArray());

        Assert.Equal([1, 2, 3], Res.Load<FixtureBlob>("Notes/good")!.Bytes);
        Assert.Null(Res.Load<FixtureBlob>("Notes/bad"));
        Assert.True(LogSink.Contains("content/Notes/bad.blob: the FixtureBlob loader failed", LogLevel.Error));
        // The failing file is left out, and the others in the folder still load.
        Assert.Equal(["good"], Res.LoadAll<FixtureBlob>("Notes").Keys);
        Assert.True(Resources.CanLoad(typeof(FixtureBlob)));
    }

    [Fact]
    public void Unloading_unused_keeps_what_is_still_referenced()
    {
        // The local is used again after the unload, which keeps the object alive through any
        // garbage collection.
        var held = Res.Load<TextAsset>("Notes/a");

        Res.UnloadUnused();

        // The cache counts nothing as held, yet the next load returns the same object and not a
        // fresh copy. Loading it again puts it back in the count.
        Assert.Equal(0, Res.CachedCount);
        Assert.Same(held, Res.Load<TextAsset>("Notes/a"));
        Assert.Equal(1, Res.CachedCount);
    }

    [Fact]
    public void The_executable_finds_the_repository_content_or_a_copy_next_to_it()
    {
        var repo = Path.Combine(_temp, "repo");
        var bin = Path.Combine(repo, "src", "Game", "bin", "Debug");
        Directory.CreateDirectory(Path.Combine(repo, "content"));
        // A second content folder beside the executable, which must lose to the one next to the
        // solution file further up.
        Directory.CreateDirectory(Path.Combine(bin, "content"));
        File.WriteAllText(Path.Combine(repo, "Hush.sln"), string.Empty);
        var installed = Path.Combine(_temp, "installed");
        // No solution file lies above this folder, so the copy next to the executable is used, and
        // not the content folder one level up in the temp tree.
        Directory.CreateDirectory(Path.Combine(installed, "content"));

        Assert.Equal(Path.Combine(repo, "content"), ContentRoot.Locate(bin).FullPath);
        Assert.Equal(Path.Combine(installed, "content"), ContentRoot.Locate(installed).FullPath);
    }
}

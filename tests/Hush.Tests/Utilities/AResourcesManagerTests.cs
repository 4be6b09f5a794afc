/*
 * Checks AResourcesManager against a small content tree written to a temporary folder. The
 * constructor writes the files and points the world's Resources at them, the tests load by path
 * without extension, and Dispose removes the tree.
 */
using Hush.Engine;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

[Collection("World")]
public sealed class AResourcesManagerTests : WorldTest
{
    private readonly string _root;

    public AResourcesManagerTests()
    {
        // The random name gives each test a folder of its own, since the constructor runs once per
        // test.
        _root = Path.Combine(Path.GetTempPath(), "hush-tests-" + Guid.NewGuid().ToString("N"));
        // Number 3 is left out on purpose, to give the iterator a gap to stop at.
        foreach (var n in new[] { 1, 2, 4 })
        {
            Write($"Maps/Map{n}.json", $"{{ \"name\": \"Room{n}\" }}");
        }

        Write("Sounds/Punch.txt", "punch");
        Write("Sounds/Effects/Door.txt", "door");
        Write("Config/Settings.json", "{ \"volume\": 0.5, \"name\": \"desk\" }");
        World.Resources = new Resources(new ContentRoot(_root));
    }

    public override void Dispose()
    {
        // ActiveLogs is static and would carry over into later tests if it were not cleared.
        AResourcesManager.ActiveLogs = 0;
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Iterator_stops_at_the_first_missing_number()
    {
        var maps = AResourcesManager.LoadIterator<Template>("Maps/Map", 1);

        // Map4 exists but lies beyond the gap, so it is not loaded; starting at the gap itself
        // gives an empty result, not an error.
        Assert.Equal(["Room1", "Room2"], maps.Select(m => m.Name));
        Assert.Empty(AResourcesManager.LoadIterator<Template>("Maps/Map", 3));
    }

    [Fact]
    public void Count_lines_are_written_only_when_the_resource_log_bit_is_set()
    {
        AResourcesManager.LoadIterator<Template>("Maps/Map", 1);
        AResourcesManager.LoadDictionary<TextAsset>("Sounds");
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.Contains("load !", StringComparison.Ordinal));

        AResourcesManager.ActiveLogs = AResourcesManager.BKResourceLoad;
        AResourcesManager.LoadIterator<Template>("Maps/Map", 1);
        var sounds = AResourcesManager.LoadDictionary<TextAsset>("Sounds");

        // Door lies in a subfolder, so the search goes below Sounds, and keys are bare file names
        // without folder or extension.
        Assert.Equal(["Door", "Punch"], sounds.Keys.Order(StringComparer.Ordinal));
        // Exactly two lines are expected: the same loads made before the bit was set must have
        // left none.
        Assert.Equal(
            ["[Backstage - Ressource Loader] [Maps/Map] : 2 Template load !", "[Backstage - Ressource Loader] [Sounds] : 2 TextAsset load !"],
            LogSink.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
    }

    [Fact]
    public void Json_is_read_into_a_record_and_a_missing_file_gives_the_default()
    {
        var settings = AResourcesManager.LoadJson<Settings>("Config/Settings");

        Assert.Equal((0.5f, "desk"), (settings!.volume, settings.name));
        Assert.Null(AResourcesManager.LoadJson<Settings>("Config/Nope"));
        // The missing file yields null and a log line rather than an exception.
        Assert.True(LogSink.Contains("[JSON]: Config/Nope not found !"));
        Assert.Null(AResourcesManager.Load<TextAsset>("../outside"));
    }

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public sealed class Settings
    {
        public float volume;
        public string name = string.Empty;
    }
}

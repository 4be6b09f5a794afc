/*
 * Checks that sounds and player templates load from a content folder on disk. The constructor
 * writes a temporary folder with two good sounds, a damaged one and a template, then points the
 * world's resources at it, so the paths in the tests are relative to that folder. Dispose removes
 * the folder after each test.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Audio;

[Collection("World")]
public sealed class AudioResourceTests : WorldTest, IDisposable
{
    private readonly string _root = ContentFixture.TempFolder();

    public AudioResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds", "Effects", "Items"));
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "Effects", "Tick.wav"), WavBytes.Pcm16(0, 8000, -8000, 0));
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "Effects", "Items", "Lamp.wav"), WavBytes.Pcm16(0, 100));
        // Cutting the last three bytes leaves a sound with incomplete data.
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "Effects", "Broken.wav"), WavBytes.Pcm16(0, 100, 200)[..^3]);
        ContentFixture.Write(_root, "Players/Element.json", """
            {
              "name": "AudioSourceEffects",
              "components": [
                {
                  "type": "AudioSource",
                  "fields": {
                    "Clip": { "resource": "Sounds/Effects/Tick" },
                    "Volume": 0.5,
                    "Loop": true,
                    "PlayOnAwake": false,
                    "SpatialBlend": 1,
                    "MaxDistance": 60,
                    "RolloffMode": "Custom",
                    "CustomRolloffCurve": { "Keys": [ { "Time": 0, "Value": 1, "OutTangent": -1 }, { "Time": 1, "Value": 0, "InTangent": -1 } ] }
                  }
                }
              ]
            }
            """);
        World.Resources = new Resources(new ContentRoot(_root));
    }

    /// <summary>
    /// The class names IDisposable again, so the test runner's call through the interface reaches
    /// this method and not only the base one. Without that the folder would stay on disk.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_sound_folder_loads_every_clip_by_its_name_and_skips_a_damaged_one_with_one_error()
    {
        // The error count keeps running, so only the difference belongs to this load.
        var before = Log.ErrorCount;
        var clips = World.Resources.LoadAll<AudioClip>("Sounds/Effects");

        // Lamp lies in a subfolder yet is keyed by its bare name. The keys are sorted so that the
        // order of loading does not matter.
        Assert.Equal(["Lamp", "Tick"], clips.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(4, clips["Tick"].Frames);
        Assert.Equal(1, Log.ErrorCount - before);
        Assert.True(LogSink.Contains("Sounds/Effects/Broken.wav", LogLevel.Error));
        // A later load by path returns the very same clip, so it is not decoded twice.
        Assert.Same(clips["Tick"], World.Resources.Load<AudioClip>("Sounds/Effects/Tick"));
    }

    [Fact]
    public void A_player_template_sets_the_clip_and_the_distance_curve()
    {
        var go = World.Resources.Load<Template>("Players/Element")!.Instantiate()!;
        var source = go.GetComponent<AudioSource>()!;

        Assert.Equal("Tick", source.Clip!.Name);
        Assert.Equal((0.5f, true, false, 1f, 60f), (source.Volume, source.Loop, source.PlayOnAwake, source.SpatialBlend, source.MaxDistance));
        Assert.Equal(AudioRolloffMode.Custom, source.RolloffMode);
        // Both tangents are -1, the slope of the straight line from 1 to 0, so the middle of the
        // curve is exactly one half.
        Assert.Equal(0.5f, source.CustomRolloffCurve.Evaluate(0.5f), 1e-5f);
        Assert.False(source.IsPlaying);
    }
}

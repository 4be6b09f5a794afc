/*
 * Holds the committed sound library to the generator and to rules about how it should sound. One
 * group loads the WAV files from the checkout and checks their format and samples; the other works
 * on a fresh render and checks levels, repeatability and the music box's loop. The render comes
 * from the fixture, which makes the whole library once with the default seed.
 */
using Hush.Engine;
using Hush.Tools.Sounds;

namespace Hush.Tools.Tests.Sounds;

/// <summary>
/// xUnit hands the same fixture to every test of the class, so the rendered samples are shared and
/// must only be read.
/// </summary>
public sealed class SoundSynthTests(SoundLibraryFixture library) : IClassFixture<SoundLibraryFixture>
{
    // Every name the game's code plays, and the item sounds of its items' keys.
    public static TheoryData<string> RequestedNames() =>
        new(["MusicBox", "JumpScare", "Punch", "Laugh", "Capture", "Classic", "Lamp", "Candle", "Radar", "Theaterscreen", "Camera", "Gun", "Flamethrower", "Lightsaber", "Pokeball", "Taser", "Fireball", "Remote"]);

    [Theory]
    [MemberData(nameof(RequestedNames))]
    public void Every_sound_the_game_asks_for_is_committed_as_mono_16_bit_at_44_1_kHz(string name)
    {
        // The file is looked up by the requested name itself, so a sound the catalogue calls
        // something else fails here.
        var path = Path.Combine(SoundLibraryFixture.SoundRoot, SoundCatalogue.Effects, name + ".wav");
        var clip = AudioClip.LoadWav(path);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
    }

    [Theory]
    [InlineData("THEATERSCREEN", "Theaterscreen")]
    [InlineData("flameThrower", "Flamethrower")]
    [InlineData("lamp", "Lamp")]
    [InlineData("x", "X")]
    public void An_item_sound_is_named_from_its_key_with_one_capital(string key, string name) =>
        Assert.Equal(name, SoundCatalogue.ItemSoundName(key));

    [Fact]
    public void The_committed_library_is_what_the_tool_makes()
    {
        long bytes = 0;
        foreach (var sound in library.Sounds)
        {
            var path = Path.Combine(SoundLibraryFixture.SoundRoot, sound.Recipe.Folder, sound.Recipe.Name + ".wav");
            bytes += new FileInfo(path).Length;
            var clip = AudioClip.LoadWav(path)!;
            // Equal lengths come first, because the loop below uses one index for both.
            Assert.Equal(sound.Samples.Length, clip.Frames);

            // Within a step or two of 16-bit rounding, so another machine's maths still agrees.
            var worst = 0f;
            for (var i = 0; i < clip.Frames; i++)
            {
                // The fresh sample goes through the same 16-bit rounding and is divided by 32768,
                // which puts it on the scale of the loaded clip.
                worst = Math.Max(worst, Math.Abs((WavWriter.ToPcm16(sound.Samples[i]) / 32768f) - clip.Samples[i]));
            }

            // One step is 1/32768, so a limit of 2.5 lets two steps pass and fails three.
            Assert.True(worst <= 2.5f / 32768f, $"{sound.Recipe.Name} differs from a fresh render by {worst * 32768f} steps: run the sound generator again");
        }

        // Keeps the whole library within 4 MiB.
        Assert.InRange(bytes, 1, 4L * 1024 * 1024);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sound_and_another_seed_another()
    {
        foreach (var name in new[] { "Punch", "Laugh", "Gun", "Capture" })
        {
            var recipe = SoundCatalogue.All.Single(r => r.Name == name);
            // Both renders get the music box's heard level from the shared library, so the seed is
            // the only thing that differs between them.
            var again = SoundBank.Render(recipe, SoundBank.DefaultSeed, library.Get("MusicBox").HeardDb);
            var other = SoundBank.Render(recipe, SoundBank.DefaultSeed + 1, library.Get("MusicBox").HeardDb);

            Assert.Equal(library.Get(name).Samples, again.Samples);
            Assert.NotEqual(library.Get(name).Samples, other.Samples);
        }
    }

    [Fact]
    public void Nothing_reaches_full_scale_and_the_scare_is_short_and_loud()
    {
        foreach (var sound in library.Sounds)
        {
            // Measured after rounding to 16 bits, as the file will hold it. The limit of -0.3 dB
            // is about 0.966 of full scale.
            var peak = sound.Samples.Max(s => Math.Abs(WavWriter.ToPcm16(s))) / 32768f;
            Assert.True(Signal.ToDb(peak) <= -0.3f, $"{sound.Recipe.Name} peaks at {Signal.ToDb(peak)} dBFS");
        }

        var scare = library.Get("JumpScare");
        Assert.True(scare.Seconds < 1.5);
        Assert.True(scare.PeakDb > -1f);
        Assert.True(scare.LoudnessDb > library.Get("MusicBox").LoudnessDb + 3f);
    }

    [Fact]
    public void No_effect_is_heard_more_than_6_dB_above_the_music_box_at_a_middle_distance()
    {
        var box = library.Get("MusicBox").HeardDb;
        foreach (var sound in library.Sounds.Where(s => s.Recipe.Role == SoundRole.Effect))
        {
            // The extra 0.01 dB leaves room for float rounding at exactly 6. With the music box at
            // -30 dB, effects may lie from -42 to -23.99 dB.
            Assert.True(sound.HeardDb <= box + 6.01f, $"{sound.Recipe.Name} is heard {sound.HeardDb - box:0.0} dB above the music box");
            Assert.True(sound.HeardDb >= box - 12f, $"{sound.Recipe.Name} is too quiet to hear");
        }
    }

    [Fact]
    public void The_music_box_loops_without_a_seam()
    {
        var loop = library.Get("MusicBox").Samples;
        var seconds = loop.Length / 44100.0;
        Assert.InRange(seconds, 8.0, 16.0);

        // Played back to back, each pass after the first is the same: the end flows into the start.
        var passes = MusicBox.RenderPeriods(SynthRandom.For(SoundBank.DefaultSeed, "MusicBox"), 44100, 3);
        var n = loop.Length;
        var drift = 0f;
        var peak = 0f;
        for (var i = 0; i < n; i++)
        {
            // Index n + i lies in the second pass and 2n + i in the third, which relies on each
            // rendered period being as long as the loop. The first pass is left out, since nothing
            // was sounding before it.
            drift = Math.Max(drift, Math.Abs(passes[n + i] - passes[(2 * n) + i]));
            peak = Math.Max(peak, Math.Abs(passes[n + i]));
        }

        // The limit scales with the peak: 0.5 allows a drift below 0.00005. A silent render fails
        // as well, because 0 is not less than 0.
        Assert.True(drift < peak * 1e-4f, $"passes differ by {drift} of {peak}");

        // And the step across the seam is an ordinary one.
        var steps = new float[n - 1];
        // Covers the steps inside the loop only; the one from the last sample back to the first is
        // what they are compared with.
        for (var i = 0; i < n - 1; i++)
        {
            steps[i] = Math.Abs(loop[i + 1] - loop[i]);
        }

        Array.Sort(steps);
        // After sorting, this index marks the step that about 99 in 100 do not exceed: of 400
        // steps, number 396. Using it instead of the largest keeps one sharp attack in the music
        // from excusing a click.
        Assert.True(Math.Abs(loop[0] - loop[^1]) <= steps[(int)(steps.Length * 0.99)], "a click at the seam");
    }
}

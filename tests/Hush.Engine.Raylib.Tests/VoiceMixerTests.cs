/*
 * Checks the mixer that turns the audio model's voices into interleaved stereo samples. A test
 * starts sources with Play, moves the model with Step, then calls Mix, which first syncs the mixer
 * with the audio system and then renders a buffer. The model must be stepped before a changed
 * setting is mixed, because the tests read the mixer only after that order of calls. Clips have a
 * known shape, constant or rising, so that a single output sample tells the level or the place in
 * the clip.
 */
using Hush.Engine.RaylibBackend.Audio;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The mixer plays the audio model's voices as the model says: level, side, speed, loops, seeks and pauses.</summary>
public sealed class VoiceMixerTests : IDisposable
{
    private const int Rate = 1000;

    /// <summary>
    /// Field initialisers run before the constructor body, so the world is already reset when the
    /// constructor adds the listener to it.
    /// </summary>
    private readonly World _world = World.Reset(seed: 1);
    private readonly VoiceMixer _mixer = new(Rate);

    public VoiceMixerTests()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// The cases fit an equal-power pan scaled to 1 at the centre and capped there: pan 0.5 gives
    /// left 0.5 * 1.4142 * cos 67.5° = 0.2706, while the right would be 0.65 and stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.2706f, 0.5f)]
    public void A_voice_sits_between_the_speakers_where_its_pan_says_with_a_centred_sound_at_full_level(float pan, float left, float right)
    {
        var source = Play(Constant(0.5f, 4000), loop: true);
        source.StereoPan = pan;
        Step();

        var (l, r) = Mix(100)[^1];

        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void Pitch_moves_through_the_clip_faster_and_the_gain_follows_the_model()
    {
        var source = Play(Ramp(4000), loop: false);
        source.Pitch = 2f;
        source.Volume = 0.5f;
        Step();
        var id = source.MainVoice!.Id;

        var out1 = Mix(100);

        Assert.True(_mixer.TryGet(id, out var voice));
        // 100 output frames at pitch 2 use up 200 clip frames, since clip and mixer share one
        // rate.
        Assert.Equal(200.0, voice.Head, 6);
        // A ramp of one per frame read twice as fast, at half the level.
        Assert.Equal(0.5f * 2f * 50f / 4000f, out1[50].Left, 4);
    }

    [Fact]
    public void A_looping_voice_wraps_and_a_one_time_voice_falls_silent_at_its_end()
    {
        var looping = Play(Constant(0.5f, 60), loop: true);
        var once = Play(Constant(0.25f, 60), loop: false);
        // Hard panning puts each voice alone on one side, so one mix can judge both.
        once.StereoPan = 1f;
        looping.StereoPan = -1f;
        Step();

        var mixed = Mix(200);

        Assert.Equal(0.5f, mixed[150].Left, 4);
        Assert.Equal(0.25f, mixed[30].Right, 4);
        Assert.Equal(0f, mixed[150].Right, 4);
        Assert.True(_mixer.TryGet(looping.MainVoice!.Id, out var voice));
        // 200 frames through a 60-frame loop are three full passes and 20 frames.
        Assert.Equal(200.0 % 60.0, voice.Head, 6);
    }

    [Fact]
    public void A_voice_starts_where_the_model_put_it_follows_a_seek_holds_while_paused_and_stops_when_gone()
    {
        var source = Play(Ramp(4000), loop: false);
        source.TimeSamples = 500;
        Step();
        var id = source.MainVoice!.Id;
        // Syncing without mixing creates the voice but renders nothing, so the head still shows
        // where the model put it.
        _mixer.Sync(_world.GetSystem<AudioSystem>());
        Assert.True(_mixer.TryGet(id, out var voice));
        var start = voice.Head;
        // One step is 1000 / 60, about 17 samples, so the range allows for a model that has moved
        // by one frame.
        Assert.InRange(start, 500.0, 520.0);

        source.TimeSamples = 2000;
        Step();
        Mix(10);
        Assert.True(_mixer.TryGet(id, out voice));
        // The seek to 2000, up to 17 samples of the step and the 10 mixed frames end between 2010
        // and 2027.
        Assert.InRange(voice.Head, 2010.0, 2030.0);

        source.Pause();
        Step();
        var held = Mix(50);
        Assert.True(_mixer.TryGet(id, out var paused));
        Assert.Equal(voice.Head, paused.Head, 6);
        Assert.All(held, s => Assert.Equal(0f, s.Left));

        source.Stop();
        Step();
        _mixer.Sync(_world.GetSystem<AudioSystem>());
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Fact]
    public void Many_loud_voices_together_stay_within_full_scale()
    {
        // Eight centred voices of 0.9 would sum to 7.2 if nothing held the mix back.
        for (var i = 0; i < 8; i++)
        {
            Play(Constant(0.9f, 1000), loop: true);
        }

        Step();
        Assert.All(Mix(200), s => Assert.InRange(s.Left, -1f, 1f));
    }

    private AudioSource Play(AudioClip clip, bool loop)
    {
        var source = new GameObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        // With no spatial blend the distance to the listener has no effect, so levels depend on
        // volume and pan only.
        source.SpatialBlend = 0f;
        source.Play();
        return source;
    }

    private void Step() => _world.Step(1f / 60f);

    private (float Left, float Right)[] Mix(int frames)
    {
        _mixer.Sync(_world.GetSystem<AudioSystem>());
        var buffer = new float[frames * 2];
        _mixer.Mix(buffer);
        var result = new (float, float)[frames];
        for (var i = 0; i < frames; i++)
        {
            result[i] = (buffer[2 * i], buffer[(2 * i) + 1]);
        }

        return result;
    }

    private static AudioClip Constant(float value, int frames)
    {
        var samples = new float[frames];
        Array.Fill(samples, value);
        return AudioClip.Create("Constant", 1, Rate, samples);
    }

    private static AudioClip Ramp(int frames)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // The value is the clip position divided by the length, so an output sample shows
            // which frame was read.
            samples[i] = i / (float)frames;
        }

        return AudioClip.Create("Ramp", 1, Rate, samples);
    }
}

/*
 * Checks the audio model by itself, with no sound device: which voices exist, where each one is in
 * its clip, and its gain and pan. Tests build sources with Source, start them and step the host,
 * since gain, pan and position are worked out per frame, while starting and stopping change the
 * voice list at once. The listener made in the constructor stands at the origin, so a source's
 * position is also its offset from the ear. A frame lasts 1/60 s, and positions are counted in
 * samples at 44100 per second.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Audio;

[Collection("World")]
public sealed class AudioSystemTests : WorldTest
{
    private const int Rate = 44100;

    private readonly AudioListener _listener;

    public AudioSystemTests()
    {
        _listener = new GameObject("camera").AddComponent<AudioListener>();
    }

    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    /// <summary>
    /// The samples are constant because these tests look only at length and position: 0.25 s gives
    /// 11025 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.Create(name, 1, Rate, Enumerable.Repeat(0.5f, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// Only sets the source up. The caller may still change it and must start it.
    /// </summary>
    private static AudioSource Source(Vector3 position, float seconds = 1f, bool loop = false, float blend = 1f)
    {
        var go = new GameObject("source");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = Tone("tone", seconds);
        s.Loop = loop;
        s.SpatialBlend = blend;
        return s;
    }

    /// <summary>
    /// Inside the minimum distance the fade is 1. Logarithmic is minimum over distance and stops
    /// falling at the maximum: 200 counts as 50, so 1/50 = 0.02. Linear runs from minimum to
    /// maximum: (50 - 25.5) / 49 = 0.5. Custom reads its curve at distance over maximum: 12.5 / 50
    /// = 0.25 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 200f, 0.02f)]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 25.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 12.5f, 0.75f)]
    [InlineData(AudioRolloffMode.Custom, 60f, 0f)]
    public void Gain_falls_with_distance_by_the_rolloff(AudioRolloffMode mode, float distance, float attenuation)
    {
        var s = Source(new Vector3(0, 0, distance));
        s.Volume = 0.8f;
        s.RolloffMode = mode;
        s.MinDistance = 1f;
        s.MaxDistance = 50f;
        s.CustomRolloffCurve = Curve.Linear(0f, 1f, 1f, 0f);
        s.Play();
        Host.StepFrame();

        var v = Assert.Single(Audio.Voices);
        Assert.Equal(0.8f * attenuation, v.Gain, 1e-4f);
        Assert.Equal(distance, v.Distance, 1e-3f);
    }

    [Fact]
    public void The_default_custom_fade_falls_steadily_to_silence_at_the_maximum_distance()
    {
        // Starts above any possible gain so that the first comparison passes.
        var previous = 2f;
        for (var d = 0f; d <= 60f; d += 1f)
        {
            var a = AudioSystem.Attenuation(AudioRolloffMode.Custom, AudioSource.DefaultCustomRolloff(), d, 1f, 60f);
            Assert.True(a <= previous && a >= 0f, $"{a} at {d}");
            previous = a;
        }

        // The last distance tried is 60, the maximum itself, where the fade must be exactly zero.
        Assert.Equal(0f, previous);
    }

    /// <summary>
    /// Gain and pan are both blended between flat and positional. At blend 0.5 the gain is 0.6 * (1
    /// + 0.1) / 2 = 0.33, and the pan is (-0.5 + 1) / 2 = 0.25. At blend 1 the source's own pan no
    /// longer counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, -0.5f)]
    [InlineData(0.5f, 0.33f, 0.25f)]
    [InlineData(1f, 0.06f, 1f)]
    public void Spatial_blend_mixes_the_flat_and_the_positional_sound(float blend, float gain, float pan)
    {
        // At 10 units to the right, with a logarithmic fade of 1/10.
        var s = Source(new Vector3(10, 0, 0), blend: blend);
        s.Volume = 0.6f;
        s.StereoPan = -0.5f;
        s.MaxDistance = 100f;
        s.Play();
        Host.StepFrame();

        var v = Assert.Single(Audio.Voices);
        Assert.Equal(gain, v.Gain, 1e-4f);
        Assert.Equal(pan, v.Pan, 1e-4f);
    }

    /// <summary>
    /// The pan is the part of the direction that points to the listener's right. At yaw 90 the
    /// listener faces +x, so a source at +z is fully left. At (5, 5) the direction is 45 degrees
    /// off, which gives 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, -5f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(90f, 0f, 5f, -1f)]
    [InlineData(90f, 0f, -5f, 1f)]
    [InlineData(90f, 5f, 0f, 0f)]
    [InlineData(0f, 5f, 5f, 0.7071f)]
    public void Pan_follows_the_listeners_right_ear(float listenerYaw, float x, float z, float pan)
    {
        _listener.Transform.EulerAngles = new Vector3(0, listenerYaw, 0);
        Source(new Vector3(x, 0, z)).Play();
        Host.StepFrame();

        Assert.Equal(pan, Assert.Single(Audio.Voices).Pan, 1e-3f);
    }

    [Fact]
    public void A_voice_follows_the_moving_object_it_is_attached_to()
    {
        var carrier = new GameObject("monster");
        carrier.Transform.Position = new Vector3(0, 0, 40);
        var s = Source(Vector3.Zero);
        // Without keeping its world position the source sits exactly on the carrier, so the
        // carrier's position alone sets the distance.
        s.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MaxDistance = 60f;
        s.Play();
        Host.StepFrame();
        var far = Audio.Voices[0].Gain;

        // From 40 ahead to 20 on the left: nearer, so louder, and fully in the left ear.
        carrier.Transform.Position = new Vector3(-20, 0, 0);
        Host.StepFrame();

        Assert.Equal(20f, Audio.Voices[0].Distance, 1e-3f);
        Assert.True(Audio.Voices[0].Gain > far);
        Assert.Equal(-1f, Audio.Voices[0].Pan, 1e-3f);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_track()
    {
        var s = Source(Vector3.Zero, blend: 0f);
        var shot = Tone("shot", 0.5f);
        s.Play();
        s.PlayOneShot(shot, 0.5f);
        Host.StepFrames(3);
        s.PlayOneShot(shot, 0.5f);
        Host.StepFrame();

        var shots = Audio.Voices.Where(v => v.IsOneShot).ToList();
        Assert.Equal(3, Audio.VoiceCount);
        Assert.Equal(2, shots.Count);
        // Voices are listed oldest first, and the first shot has run three frames longer. Starting
        // the second must not restart it.
        Assert.True(shots[0].Position > shots[1].Position);
        Assert.All(shots, v => Assert.Equal(0.5f, v.Gain, 1e-5f));
        Assert.Equal("tone", s.MainVoice!.Clip.Name);
    }

    [Fact]
    public void A_voice_that_does_not_loop_ends_and_a_looping_one_wraps()
    {
        var once = Source(Vector3.Zero, seconds: 0.25f);
        var looped = Source(Vector3.Zero, seconds: 0.25f, loop: true);
        once.Play();
        looped.Play();

        // The first frame starts the voices at their first sample; 12 more are 0.2 s.
        Host.StepFrames(13);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.2 * Rate, once.MainVoice!.Position, 1.0);

        // Six more frames make 0.3 s in all: the single voice has passed its end at 0.25 s and is
        // removed, and the looping one is 0.05 s into its second pass.
        Host.StepFrames(6);
        Assert.False(once.IsPlaying);
        Assert.Null(once.MainVoice);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.05 * Rate, looped.MainVoice!.Position, 1.0);
        Assert.Single(Audio.Voices);
    }

    [Fact]
    public void Pitch_speeds_the_voice_up_and_sound_runs_on_real_time_while_the_game_clock_stops()
    {
        var s = Source(Vector3.Zero, seconds: 2f);
        s.Pitch = 2f;
        s.Play();
        World.Time.TimeScale = 0f;
        // The first frame only starts the voice, so 30 frames or 0.5 s count, and pitch 2 makes
        // that one second of clip. A game clock at scale zero would have left it at the start.
        Host.StepFrames(31);

        Assert.Equal(1.0 * Rate, s.MainVoice!.Position, 1.0);
        Assert.Equal(1f, s.Time, 1e-4f);
    }

    [Fact]
    public void Pause_holds_the_position_silently_and_unpause_goes_on_from_there()
    {
        var s = Source(Vector3.Zero, loop: true, blend: 0f);
        s.Play();
        Host.StepFrames(11);
        s.Pause();
        var held = s.TimeSamples;
        Host.StepFrames(30);

        Assert.True(s.IsPaused);
        // A paused source does not count as playing, yet it keeps its main voice, which holds the
        // position for UnPause.
        Assert.False(s.IsPlaying);
        Assert.Equal(held, s.TimeSamples);
        Assert.Equal(0f, s.MainVoice!.Gain);
        Assert.False(s.MainVoice.IsAudible);

        s.UnPause();
        Host.StepFrames(6);
        Assert.True(s.IsPlaying);
        // All six frames count here, 0.1 s in total, because a resumed voice has no starting frame
        // as a new one does.
        Assert.Equal(held + (0.1 * Rate), s.MainVoice.Position, 1.0);
        Assert.Equal(1f, s.MainVoice.Gain);
    }

    [Fact]
    public void A_global_or_application_pause_holds_every_voice()
    {
        var s = Source(Vector3.Zero, blend: 0f);
        s.Play();
        Host.StepFrame();
        AudioListener.Pause = true;
        Host.StepFrames(10);
        // The one frame before the pause only started the voice, so a held position is still zero.
        Assert.Equal(0, s.TimeSamples);
        Assert.Equal(0f, s.MainVoice!.Gain);

        AudioListener.Pause = false;
        World.SetPaused(true);
        Host.StepFrames(10);
        Assert.Equal(0, s.TimeSamples);

        World.SetPaused(false);
        AudioListener.Volume = 0.5f;
        Host.StepFrame();
        Assert.True(s.TimeSamples > 0);
        // The listener's volume scales every voice: source volume 1 times 0.5.
        Assert.Equal(0.5f, s.MainVoice.Gain);
    }

    [Fact]
    public void Destroying_the_source_or_its_carrier_stops_its_voices()
    {
        var carrier = new GameObject("monster");
        var attached = Source(Vector3.Zero, loop: true);
        // The attached source is only a child of the carrier, so its voice must end through the
        // destruction of its parent.
        attached.Transform.SetParent(carrier.Transform);
        attached.Play();
        var alone = Source(Vector3.Zero);
        alone.Play();
        alone.PlayOneShot(Tone("shot", 1f));
        Host.StepFrame();
        Assert.Equal(3, Audio.VoiceCount);

        EngineObject.Destroy(carrier);
        EngineObject.Destroy(alone.GameObject);
        Host.StepFrame();

        Assert.Empty(Audio.Voices);
    }

    [Fact]
    public void Disabling_stops_a_source_and_a_disabled_source_cannot_play()
    {
        var s = Source(Vector3.Zero, loop: true);
        s.Play();
        s.PlayOneShot(Tone("shot", 1f));
        s.Enabled = false;
        // No frame is stepped, so disabling must remove the main voice and the one-shot at once.
        Assert.Empty(Audio.Voices);

        s.Play();
        Assert.Empty(Audio.Voices);
        Assert.True(LogSink.Contains("cannot play", LogLevel.Warning));
    }

    [Fact]
    public void Play_restarts_the_track_and_removing_the_clip_stops_it()
    {
        var s = Source(Vector3.Zero, loop: true);
        s.Play();
        Host.StepFrames(10);
        var first = s.MainVoice!.Id;
        s.Play();

        // A restart makes a new voice with a new id, which lets a mixer tell it from a seek in the
        // old one.
        Assert.NotEqual(first, s.MainVoice!.Id);
        Assert.Equal(0, s.TimeSamples);
        Assert.Single(Audio.Voices);

        s.Clip = null;
        Assert.Empty(Audio.Voices);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_when_enabled()
    {
        var go = new GameObject("ambient");
        // The object stays inactive until the clip is set, so enabling it is what starts the
        // sound, with no call to Play.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Tone("hum", 1f);
        go.SetActive(true);

        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Without_a_listener_everything_is_silent_with_one_warning()
    {
        _listener.Enabled = false;
        var s = Source(Vector3.Zero, loop: true, blend: 0f);
        s.Play();
        // Several silent frames must still give a single warning.
        Host.StepFrames(5);

        Assert.Equal(0f, s.MainVoice!.Gain);
        Assert.Single(LogSink.Lines, l => l.Message.Contains("no audio listener", StringComparison.Ordinal));
        _listener.Enabled = true;
        Host.StepFrame();
        // The voice lived on in silence, so it is heard again as soon as a listener is back.
        Assert.Equal(1f, s.MainVoice.Gain);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_oldest_one_shot_gives_way()
    {
        var s = Source(Vector3.Zero, loop: true);
        s.Play();
        var shot = Tone("shot", 5f);
        for (var i = 0; i < AudioSystem.MaxVoices + 5; i++)
        {
            s.PlayOneShot(shot);
        }

        Assert.Equal(AudioSystem.MaxVoices, Audio.VoiceCount);
        Assert.False(Audio.Voices[0].IsOneShot);
        // The main voice and MaxVoices + 5 shots are six too many. Ids rise by one, so the shots
        // with ids 1 to 6 above the main voice are dropped and 7 is the oldest left. The main
        // voice stays although it is older still.
        Assert.Equal(s.MainVoice!.Id + 7, Audio.Voices[1].Id);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_warm()
    {
        var looped = Source(new Vector3(3, 0, 4), loop: true);
        looped.RolloffMode = AudioRolloffMode.Custom;
        looped.Play();
        var shots = Source(new Vector3(-3, 0, 4), loop: true);
        // Made before the measurement, because creating a clip allocates.
        var shot = Tone("shot", 0.1f);
        for (var i = 0; i < 10; i++)
        {
            shots.PlayOneShot(shot);
            Host.StepFrames(3);
        }

        // Half a second lets the 0.1 s shots run out, so the measured part begins with finished
        // voices behind it.
        Host.StepFrames(30);
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // A shot every 20 frames also puts the starting and ending of voices under the rule,
            // not only the steady mixing.
            if (i % 20 == 0)
            {
                shots.PlayOneShot(shot);
            }

            Host.StepFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

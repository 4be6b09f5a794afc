/*
 * Checks the sound manager with the shipped clips: which player an effect gets, when a repeat is
 * refused, how loud it plays and what is logged on a miss. PlayEffect keeps players under a pool
 * key, the effect name followed by the request key, and returns the player, or null when nothing
 * is played. Lookup, pause and stop take that same key. Tests step time between requests because a
 * repeat is refused within a short delta.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Services.Feedback;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class SoundManagerTests : SoundTest
{
    [Fact]
    public void The_libraries_hold_the_shipped_clips_on_their_own_child()
    {
        var sound = BuildSoundHub();
        Assert.Equal("SoundResourcesManager", sound.resources.GameObject.Name);
        Assert.Same(sound.Transform, sound.resources.Transform.Parent);
        Assert.Equal("Punch", sound.GetEffectAudioClip("Punch")!.Name);
        Assert.Null(sound.GetEffectAudioClip("Nope"));
        // Effects and music are separate libraries, so an effect's name finds nothing among the
        // music.
        Assert.Null(sound.GetMusicAudioClip("Punch"));
    }

    [Fact]
    public void The_same_effect_and_key_does_not_restart_within_its_delta()
    {
        var sound = BuildSoundHub();
        var first = sound.PlayEffect("Punch", 1f, "", 0.03f);
        Assert.NotNull(first);
        Assert.Equal("AudioSourceEffects-Punch", first.GameObject.Name);
        Assert.Same(sound.Transform, first.Transform.Parent);

        // 0.01 s lies within the 0.03 s delta, so the request returns null and adds no voice.
        Wait(0.01f);
        Assert.Null(sound.PlayEffect("Punch", 1f, "", 0.03f));
        Assert.Equal(1, VoicesOf(first));

        // Now 0.06 s have passed since the first play, which is beyond the delta.
        Wait(0.05f);
        Assert.Same(first, sound.PlayEffect("Punch", 1f, "", 0.03f));
        Assert.Equal(2, VoicesOf(first)); // one-shots layer
    }

    [Fact]
    public void Request_keys_give_one_effect_independent_players_found_under_name_and_key()
    {
        var sound = BuildSoundHub();
        var a = sound.PlayEffect("Punch", 1f, "A");
        var b = sound.PlayEffect("Punch", 1f, "B");

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(a.GameObject.Name, b.GameObject.Name);
        // Refused although B was just accepted: the delta is kept for each pool key, not for the
        // clip.
        Assert.Null(sound.PlayEffect("Punch", 1f, "A"));
        Assert.Same(a, sound.GetEffectAudioSource("PunchA"));
        Assert.Same(b, sound.GetEffectAudioSource("PunchB"));

        // Both players were stored with a request key, so the bare name matches neither and is
        // logged as an error.
        Assert.Null(sound.GetEffectAudioSource("Punch"));
        Assert.True(LogSink.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Punch", LogLevel.Error));
    }

    [Fact]
    public void The_request_volume_is_scaled_by_the_setting_and_a_playing_loop_keeps_it()
    {
        var sound = BuildSoundHub();
        sound.SetEffectsVolume(0.5f);
        var loop = sound.PlayEffect("MusicBox", 0.6f, 1.2f, loop: true);
        Audio.UpdateMix();

        // 0.6 requested times the 0.5 setting gives 0.3.
        Assert.Equal(0.3f, loop!.Volume, 5);
        Assert.Equal(1.2f, loop.Pitch, 5);
        Assert.Equal(0.3f, loop.MainVoice!.Gain, 5);

        // The setting is applied when a request is made, so raising it leaves the running loop at
        // 0.3.
        sound.SetEffectsVolume(1f);
        Host.StepFrame();
        Assert.Equal(0.3f, loop.MainVoice!.Gain, 5);
        Assert.Equal(1f, sound.GetEffectsVolume());
    }

    [Fact]
    public void An_accepted_looping_request_restarts_its_track_from_the_beginning()
    {
        var sound = BuildSoundHub();
        var loop = sound.PlayEffect("MusicBox", 1f, 1f, loop: true)!;
        Host.StepFrames(10);
        // The audio source stays the same across a restart, so the voice's id is what tells a new
        // start from the old one.
        var voice = loop.MainVoice!.Id;
        Assert.True(loop.Time > 0.1f);
        Assert.True(loop.Loop);

        Assert.Same(loop, sound.PlayEffect("MusicBox", 1f, 1f, loop: true));
        Assert.NotEqual(voice, loop.MainVoice!.Id);
        Assert.Equal(0f, loop.Time);
        Assert.Equal(1, VoicesOf(loop));
    }

    [Fact]
    public void A_spatial_request_attaches_its_player_until_that_parent_is_destroyed()
    {
        var sound = BuildSoundHub();
        var monster = new GameObject("Monster");
        monster.Transform.Position = new Vector3(0, 0, 30);

        var box = sound.PlayEffect("MusicBox", 0.5f, 1f, monster.Transform, 60f, loop: true)!;
        Assert.Same(monster.Transform, box.Transform.Parent);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.Equal((1f, 60f, AudioRolloffMode.Custom), (box.SpatialBlend, box.MaxDistance, box.RolloffMode));
        Audio.UpdateMix();
        // The monster is 30 away of a maximum 60, where the curve gives 0.28, so the gain is 0.5 *
        // 0.28 = 0.14.
        Assert.Equal(0.5f * 0.28f, box.MainVoice!.Gain, 3); // the template's curve, half way out

        Wait(0.05f);
        // A request without a parent reuses the player under this key and leaves it where it is
        // attached.
        Assert.Same(box, sound.PlayEffect("MusicBox", 0.5f, 1f, loop: true));
        Assert.Same(monster.Transform, box.Transform.Parent);

        EngineObject.Destroy(monster);
        Host.StepFrame();
        // The variable still holds a reference, so Assert.Null would fail; the engine's == is what
        // reports a destroyed object as null.
        Assert.True(box == null);
        Assert.Null(sound.GetEffectAudioSource("MusicBox"));

        // The destroyed player has left the pool, so a new one is made, under the manager because
        // no parent is given.
        var fresh = sound.PlayEffect("MusicBox", 0.5f, 1f, loop: true);
        Assert.NotNull(fresh);
        Assert.Same(sound.Transform, fresh.Transform.Parent);
    }

    /// <summary>
    /// Each row turns off one thing only: the config, the player's setting, or the volume.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0f)]
    public void Effects_switched_off_anywhere_play_nothing_and_say_nothing(bool config, bool player, float volume)
    {
        var sound = BuildSoundHub(effects: config);
        sound.EnableEffects(player);
        sound.SetEffectsVolume(volume);

        Assert.Null(sound.PlayEffect("Punch"));
        // An unknown name logs no error here, so the off switch is checked before the clip is
        // looked up.
        Assert.Null(sound.PlayEffect("Nope"));
        Assert.Equal(0, Audio.VoiceCount);
        Assert.DoesNotContain(sound.Transform.Children, c => c.GameObject.Name.StartsWith("AudioSourceEffects-", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.StartsWith(SoundManager.LOG_PREFIX, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_clip_is_logged_by_name_and_plays_nothing()
    {
        var sound = BuildSoundHub();
        Assert.Null(sound.PlayEffect("Nope", 1f, 1f, loop: true));
        Assert.True(LogSink.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Nope", LogLevel.Error));
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void Pause_and_resume_take_a_looping_entry_by_pool_key()
    {
        var sound = BuildSoundHub();
        // Pausing or resuming a key that has never played is quiet, whereas StopEffect logs an
        // error for one, as with Laugh below.
        sound.PauseEffect("MusicBox");
        sound.UnPauseEffect("MusicBox");
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);

        var box = sound.PlayEffect("MusicBox", 0.5f, 1f, loop: true)!;
        sound.PauseEffect("MusicBox");
        Assert.True(box.IsPaused);
        sound.UnPauseEffect("MusicBox");
        Assert.False(box.IsPaused);

        sound.PlayEffect("Punch", 1f, "hit");
        // The key is right, Punch plus hit, but the effect does not loop, and only loops can be
        // paused.
        sound.PauseEffect("Punchhit");
        Assert.True(LogSink.Contains("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Punchhit", LogLevel.Error));

        sound.StopEffect("MusicBox");
        Assert.Equal(0, VoicesOf(box));
        sound.StopEffect("Laugh");
        Assert.True(LogSink.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Laugh", LogLevel.Error));
    }

    [Fact]
    public void Without_a_template_effects_play_on_plain_players_with_one_warning()
    {
        var sound = BuildSoundHub();
        // Two effects then need two plain players, yet the missing template is warned about only
        // once.
        sound.pfSoundElement = null;
        Assert.NotNull(sound.PlayEffect("Punch"));
        Assert.NotNull(sound.PlayEffect("Click"));
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[SOUNDMANAGER] ", StringComparison.Ordinal));
        Assert.Equal("AudioSourceEffects-Click", sound.GetEffectAudioSource("Click")!.GameObject.Name);
    }
}

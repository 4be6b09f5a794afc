/*
 * Checks the hub's single music player: when it is made, which volume it gets, and what pauses or
 * resumes it. Each test registers a generated tone as "Theme" before playing, then watches the
 * same player object through later calls. The stored music setting and the player's paused state
 * are separate, and several tests show where one changes without the other.
 */
using Hush.Engine;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class MusicTests : SoundTest
{
    [Fact]
    public void Music_switched_off_in_the_configuration_never_makes_a_player()
    {
        var sound = BuildSoundHub(music: false);
        // The track exists, so a missing player can only be due to the configuration.
        sound.resources.musics["Theme"] = Tone("Theme");
        sound.PlayMusic("Theme");
        Assert.Null(sound.GetMusicAudiosource());
    }

    [Fact]
    public void Music_plays_looping_at_the_volume_asked_and_a_missing_track_changes_nothing()
    {
        var sound = BuildSoundHub();
        sound.resources.musics["Theme"] = Tone("Theme");
        // This stored volume does not decide the player's level: played without a volume, the
        // track gets 0.5, not 0.4.
        Hub.dataManager.SetSoundMusicVolume(0.4f);

        sound.PlayMusic("Theme");
        var player = sound.GetMusicAudiosource()!;
        Assert.Equal("AudioSourceMusics", player.GameObject.Name);
        Assert.Same(sound.Transform, player.Transform.Parent);
        Assert.Equal((0.5f, true, "Theme"), (player.Volume, player.Loop, player.Clip!.Name));
        Assert.True(player.IsPlaying);

        // Neither the unknown track nor the 0.9 asked with it may reach the player.
        sound.PlayMusic("Nope", 0.9f);
        Assert.True(LogSink.Contains("[SOUNDMANAGER] MUSIC NOT FOUND Nope", LogLevel.Error));
        Assert.Equal((0.5f, "Theme"), (player.Volume, player.Clip!.Name));
        Assert.True(player.IsPlaying);

        sound.SetMusicVolume(0.2f);
        Assert.Equal((0.2f, 0.2f), (player.Volume, sound.GetMusicVolume()));

        sound.StopMusic();
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_ad_pauses_the_music_and_only_music_that_may_play_resumes()
    {
        var sound = BuildSoundHub();
        sound.resources.musics["Theme"] = Tone("Theme");
        sound.PlayMusic("Theme");
        var player = sound.GetMusicAudiosource()!;

        sound.PauseMusic();
        Assert.True(player.IsPaused);
        // A stored volume of zero counts as music that may not play, so the resume that follows
        // leaves it paused.
        Hub.dataManager.SetSoundMusicVolume(0f);
        sound.UnPauseMusic();
        Assert.True(player.IsPaused);

        Hub.dataManager.SetSoundMusicVolume(1f);
        sound.UnPauseMusic();
        Assert.False(player.IsPaused);
    }

    [Fact]
    public void Toggling_music_pauses_and_resumes_it_but_the_switch_alone_does_not()
    {
        var sound = BuildSoundHub();
        sound.resources.musics["Theme"] = Tone("Theme");
        sound.PlayMusic("Theme");
        var player = sound.GetMusicAudiosource()!;

        // Changes only the setting, so the player carries on. The first toggle then merely turns
        // the setting back on, and the second turns it off and pauses.
        sound.EnableMusic(false);
        Assert.False(player.IsPaused);
        Assert.False(sound.IsMusicEnabled());

        sound.ToggleMusic();
        Assert.True(sound.IsMusicEnabled());
        Assert.False(player.IsPaused);
        sound.ToggleMusic();
        Assert.True(player.IsPaused);
        // With music off, this check must not wake the paused player.
        sound.CheckStartStopMusic();
        Assert.True(player.IsPaused);
    }
}

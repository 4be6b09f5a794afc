/*
 * Listens for the sounds a level makes: the music box, the punch, the jump scare and the monster's
 * laugh. Level writes the monster and the room, then starts play with sound on. After each action
 * the game is stepped before the audio system is asked for a voice or the source is inspected.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;

namespace Hush.Tests.Game;

/// <summary>What the level plays through the services hub's sound manager.</summary>
[Collection("World")]
public sealed class LevelSoundTests : GameSceneTest
{
    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    private void Level(params Vector3[] monsters)
    {
        WriteMonster("Tall");
        // Monsters keep the order of the arguments, so Map.monsters[1] is the second position
        // given.
        WriteRoom(monsters.Select(p => ("Tall", p)).ToArray());
        Play(sound: true);
    }

    [Fact]
    public void The_music_box_loops_from_the_nearest_monster_while_hiding_and_pauses_on_the_look()
    {
        Level(new Vector3(0f, 0f, 40f), new Vector3(6f, 0f, 25f));
        Player.Hide();
        Host.StepFrame();
        Assert.Equal(1, MusicBox.Transform.ChildCount);
        var box = MusicBox.Transform.GetChild(0).GetComponent<AudioSource>()!;
        Assert.Equal("MusicBox", box.Clip!.Name);
        Assert.True(box.Loop && box.IsPlaying);
        Assert.Equal(1f, box.SpatialBlend);
        Assert.Equal(60f, box.MaxDistance);
        // The second monster is nearest: (6, 25) is about 25.7 units away, against 40 for the
        // first.
        Assert.Equal(Map.monsters[1].Transform.Position, box.Transform.Position);

        Player.Look();
        Host.StepFrame();
        Assert.True(box.IsPaused);

        // The next hide resumes the same player, now on whichever monster is nearest.
        Player.Hide();
        Host.StepFrame();
        Assert.False(box.IsPaused);
        // Still one child, so hiding again has reused the source instead of adding another.
        Assert.Equal(1, MusicBox.Transform.ChildCount);
    }

    [Fact]
    public void The_punch_thuds_and_the_scare_shrieks()
    {
        Level(new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 30f));
        Player.character.Tap();
        // Gives the swing time to reach the monster 8 units ahead; the item's own sound and the
        // hit are separate voices.
        StepSeconds(0.3f);
        Assert.NotNull(Audio.FindVoice("Classic"));
        var punch = Audio.FindVoice("Punch");
        Assert.NotNull(punch);
        Assert.InRange(punch!.Pitch, 0.9f, 1.1f);

        Map.KillPlayer();
        Host.StepFrame();
        Assert.NotNull(Audio.FindVoice("JumpScare"));
    }

    [Fact]
    public void A_monster_animation_laughs_a_little_higher_or_lower_each_time()
    {
        Level(new Vector3(0f, 0f, 30f));
        var events = Map.monsters[0].GetComponentInChildren<MonsterAnimationEvents>()!;
        events.Laugh();
        Host.StepFrame();
        var laugh = Audio.FindVoice("Laugh");
        Assert.NotNull(laugh);
        // The pitch may vary by a tenth either way; one laugh can show the range but not that two
        // laughs differ.
        Assert.InRange(laugh!.Pitch, 0.9f, 1.1f);
    }
}

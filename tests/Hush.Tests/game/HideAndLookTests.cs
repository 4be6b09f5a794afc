/*
 * Checks the hide-and-look loop: monsters advance while the player hides and freeze when the
 * player looks. Most tests write a monster and a room into the content root, call Play to reach
 * the Playing state, then hide through the player, the hide button or a desktop key. Time passes
 * only when a test steps the host, so delays and distances can be checked against exact seconds.
 * The music box, the camera light and the memory cost of a frame are checked in the same scene.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class HideAndLookTests : GameSceneTest
{
    /// <summary>
    /// The first monster stands 40 units from the player, the second about 25.7 (the root of 6² +
    /// 25²), so Map.monsters[1] is the nearest. The room must be written before Play: BuildGame
    /// writes its own plain maps only when the content root has no Maps folder.
    /// </summary>
    private void TwoMonsters()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 40f)), ("Tall", new Vector3(6f, 0f, 25f)));
        Play();
    }

    [Fact]
    public void A_level_is_set_up_in_its_first_frame_when_there_is_nothing_to_choose()
    {
        TwoMonsters();
        // No frame has run since Play set the state to Playing, so the setup must be complete by
        // this point.
        Assert.True(Map.hasGameStarted);
        Assert.Equal(2, Map.monsters.Count);
        Assert.All(Map.monsters, m => Assert.False(m.move));
        Assert.All(Map.monsters, m => Assert.Equal(new Vector3(0f, 0f, -3f), m.target));
        Assert.False(Game.menuGame.bTurn.GameObject.ActiveSelf);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.Equal(Player.Action_e.NONE, Player.action);
        // Warnings that start with "[Backstage]" are tolerated; any other line at warning level or
        // above fails the test.
        Assert.DoesNotContain(LogSink.Lines, l => l.Level >= LogLevel.Warning && !l.Message.StartsWith("[Backstage]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void Monsters_start_a_quarter_second_after_the_hide_and_freeze_on_the_look(float hideSeconds, bool moved)
    {
        // The cases lie on both sides of the 0.25 s delay: 0.2 s ends before the release, 0.3 s
        // leaves 0.05 s of walking.
        TwoMonsters();
        var m = Map.monsters[0];
        var start = m.Transform.Position;
        Player.Hide();
        StepSeconds(hideSeconds);
        Player.Look();
        var stopped = m.Transform.Position;
        // The extra half second is longer than the start delay, so a start left pending by the
        // look would show up as movement.
        StepSeconds(0.5f);

        Assert.Equal(stopped, m.Transform.Position);
        Assert.False(m.move);
        var advanced = Vector3.Distance(start, stopped);
        if (!moved)
        {
            Assert.Equal(0f, advanced);
            return;
        }

        // 7 units a second for the 0.05 s between the release and the look, give or take one physics step.
        Assert.InRange(advanced, (7f * 0.05f) - 0.14f, (7f * 0.05f) + 0.14f);
    }

    [Fact]
    public void The_music_box_follows_the_nearest_monster_while_hiding_and_stops_on_the_look()
    {
        TwoMonsters();
        var nearest = Map.monsters[1];
        Player.Hide();
        // No frame has run since Hide, so the music box starts at once and does not wait for the
        // monsters' delay.
        Assert.True(MusicBox.constraintActive);
        Assert.Equal(1, MusicBox.SourceCount);
        Assert.Same(nearest.Transform, MusicBox.GetSource(0).sourceTransform);
        StepSeconds(0.5f);
        // After 0.5 s the monster has been walking for about a quarter second, so equal positions
        // show the carrier following it, not just placed at its start.
        Assert.Equal(nearest.Transform.Position, MusicBox.Transform.Position);

        Player.Look();
        Assert.False(MusicBox.constraintActive);
        Assert.Equal(0, MusicBox.SourceCount);

        // Two starts without a stop: two sources, the carrier at their mean; one stop takes one off.
        Map.PlayMusicBox(true);
        Map.PlayMusicBox(true);
        Assert.Equal(2, MusicBox.SourceCount);
        Map.PlayMusicBox(false);
        Assert.Equal(1, MusicBox.SourceCount);
    }

    [Fact]
    public void Of_two_monsters_at_the_same_distance_the_later_one_is_nearest()
    {
        WriteMonster("Tall");
        // The first two monsters are both about 21.5 units away (the root of 8² + 20²). A search
        // that kept the first of equals would return the wrong one; the third, at 50, must never
        // win.
        WriteRoom(("Tall", new Vector3(-8f, 0f, 20f)), ("Tall", new Vector3(8f, 0f, 20f)), ("Tall", new Vector3(0f, 0f, 50f)));
        Play();
        Assert.Same(Map.monsters[1], Map.Nearest());
        Assert.Null(Map.NearestMoving());
        // Only this monster is marked as moving, so NearestMoving must pass over the equally near
        // one that wins in Nearest.
        Map.monsters[0].move = true;
        Assert.Same(Map.monsters[0], Map.NearestMoving());
    }

    [Fact]
    public void The_hide_button_hides_while_held_and_looks_when_released()
    {
        TwoMonsters();
        var bHide = Game.menuGame.bHide;
        // The button events are invoked directly, so neither pointer position nor hit testing
        // plays a part.
        bHide.OnPress.Invoke();
        Assert.Equal(Player.Action_e.HIDE, Player.action);
        Assert.True(Player.isHiding);
        // 0.4 s is well past the quarter-second delay, so both monsters must be moving.
        StepSeconds(0.4f);
        Assert.All(Map.monsters, m => Assert.True(m.move));
        Assert.False(Player.character.animator.GetBool(Character.LOOK));

        bHide.OnRelease.Invoke();
        Assert.Equal(Player.Action_e.NONE, Player.action);
        Assert.All(Map.monsters, m => Assert.False(m.move));
        Assert.True(Player.character.animator.GetBool(Character.LOOK));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.MouseRight)]
    public void Holding_the_desktop_hide_key_hides_and_letting_go_looks(Key key)
    {
        TwoMonsters();
        World.Input.QueueKeyDown(key);
        // Queued input takes effect when a frame is stepped, so a frame follows both the press and
        // the release.
        Host.StepFrame();
        Assert.True(Player.isHiding);
        StepSeconds(0.4f);
        Assert.All(Map.monsters, m => Assert.True(m.move));

        World.Input.QueueKeyUp(key);
        Host.StepFrame();
        Assert.False(Player.isHiding);
        Assert.All(Map.monsters, m => Assert.False(m.move));
    }

    [Fact]
    public void The_hide_key_does_nothing_away_from_play_or_without_the_hide_button()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 40f)));
        // BuildGame is used instead of Play so that the game stays in Home for the first key
        // press. One map is enough, as the room written above is Map0.
        BuildGame(numberMaps: 1, ignoreFirstMapRandom: 0);
        World.Input.QueueKeyDown(Key.Space);
        Host.StepFrame();
        Assert.False(Player.isHiding);
        // The key is let go before the second half, so that the next key down is a new press.
        World.Input.QueueKeyUp(Key.Space);
        Host.StepFrame();

        Game.state = States.Playing;
        Game.menuGame.bHide.GameObject.SetActive(false);
        World.Input.QueueKeyDown(Key.Space);
        Host.StepFrame();
        Assert.False(Player.isHiding);
    }

    [Fact]
    public void A_drag_begun_while_hiding_keeps_the_monsters_from_starting()
    {
        TwoMonsters();
        Player.Hide();
        // The pointer goes down within the quarter-second delay, before the monsters are released.
        // It never moves: the press alone keeps them still, while the player goes on hiding.
        World.Input.QueuePointerDown(1, new Vector2(100f, 100f));
        Host.StepFrame();
        StepSeconds(0.4f);
        Assert.All(Map.monsters, m => Assert.False(m.move));
        Assert.True(Player.isHiding);
    }

    [Fact]
    public void Without_control_the_player_neither_hides_nor_looks()
    {
        TwoMonsters();
        Player.canControl = false;
        Player.Hide();
        Assert.False(Player.isHiding);
        Assert.False(MusicBox.constraintActive);
    }

    [Theory]
    [InlineData(Hush.Items.Mode_e.Camera, true)]
    [InlineData(Hush.Items.Mode_e.Classic, false)]
    [InlineData(Hush.Items.Mode_e.Lamp, false)]
    public void The_camera_light_shows_only_for_the_camera_item(Hush.Items.Mode_e mode, bool shown)
    {
        TwoMonsters();
        Game.mode = mode;
        // No item is picked in this scene, so the mode is set and the item setup is called by
        // hand.
        Player.OnSetupItem();
        Assert.Equal(shown, Player.lCam.ActiveSelf);
    }

    [Fact]
    public void A_level_in_play_allocates_nothing_per_frame_once_warm()
    {
        WriteMonster("Tall");
        WriteMonster("Crawler", MonsterType.CEILING);
        WriteMonster("Hunched", MonsterType.ZIGZAG);
        WriteRoom(("Tall", new Vector3(0f, 0f, 60f)), ("Crawler", new Vector3(10f, 0f, 60f)), ("Hunched", new Vector3(-10f, 0f, 60f)));
        Play();
        Player.Hide();
        // The warm-up second outlasts the start delay, so the monsters are already walking when
        // the pointer goes down; a press during the delay would have kept them still.
        StepSeconds(1f);

        // Monsters walking, the music box following, a drag turning the view and the desktop key polled.
        World.Input.QueuePointerDown(1, new Vector2(300f, 600f));
        Host.StepFrame();
        // The counter covers this thread only and is read after the pointer press, so the cost of
        // beginning the drag is left out. The total over 120 frames must be exactly zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            World.Input.QueuePointerMove(1, new Vector2(300f + i, 600f));
            Host.StepFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A kill would change what the frames do, so this confirms that the measure covered
        // ordinary walking.
        Assert.All(Map.monsters, m => Assert.False(m.isKilling));
    }
}

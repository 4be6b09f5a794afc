/*
 * Runs the game on a temporary copy of its content and checks that damage to it is reported and
 * played around. The constructor makes the copy and points World.Resources at it, Spoil deletes or
 * overwrites a file there, and the boot that follows meets the damage, so spoiling has to come
 * before booting. Tests that still expect a playable level then let SoakBot win one and compare
 * its report with the logged errors. The last test leaves the files intact and swaps the
 * preference store instead.
 */
using Hush.Automation;
using Hush.Core;
using Hush.Engine;
using Hush.Menus;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// The shipped game on a copy of its content with one file deleted or damaged: one error names the
/// file, and a level is still played from home to a win through the controls.
/// </summary>
[Collection("World")]
public sealed class DamagedFilesTests : RealSceneTest
{
    /// <summary>
    /// Both the array and the object stay open, so the file exists and can be read but fails to
    /// parse.
    /// </summary>
    private const string Damaged = """{ "name": "broken", "components": [ """;

    private readonly string _copy = Path.Combine(Directory.CreateTempSubdirectory("hush-damaged-").FullName, "content");
    /// <summary>
    /// Field initialisers run before the constructor's body, so this is the count before the scene
    /// boots. The counter is static and may already be above zero, hence the comparison with a
    /// remembered value.
    /// </summary>
    private readonly int _exceptions = Log.ExceptionCount;

    /// <summary>
    /// xUnit creates a new instance for each test case, so damage done in one case does not reach
    /// the next.
    /// </summary>
    public DamagedFilesTests()
    {
        CopyTree(ContentRoot.Locate().FullPath, _copy);
        World.Resources = new Resources(new ContentRoot(_copy));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Damaged)]
    public void Without_its_hub_the_game_plays_a_level_to_a_win_through_the_controls(string? hub)
    {
        Spoil("VLManager.json", hub);
        Boot(level: 2);
        Assert.Null(HubCalls.Hub);
        // The settings window is reached through the hub, so without a hub home has nothing to
        // open and hides the button.
        Assert.False(Game.menuHome.bSetting.GameObject.ActiveSelf);

        // Play starts the level at once; the back key pauses it, with no settings to offer, and resumes it.
        Tap(Game.menuHome.bPlay);
        Host.StepFrame();
        Assert.Equal(States.Playing, Game.state);
        var back = World.FindFirst<BackKey>()!;
        back.Back();
        Assert.True(back.menuPause.IsOpen);
        Assert.False(back.menuPause.bSettings.GameObject.ActiveSelf);
        back.Back();
        Assert.False(back.menuPause.IsOpen);

        var report = new SoakBot(new GameSession(World, () => { }), 1).Run();
        // Passing the report as the message shows the whole run when the bot does not win, which a
        // bare comparison of counts would not.
        Assert.True(report.Wins == 1, report.ToJson().ToJsonString());
        Assert.Equal(3, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal(0, report.Exceptions);
        // Exactly one error is allowed, so reporting the same file a second time would fail the
        // test.
        var error = Assert.Single(Errors());
        Assert.Contains("content/VLManager.json", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_room_that_does_not_parse_is_skipped_once_and_the_level_is_played_in_the_next_room()
    {
        Spoil("Maps/Map1.json", Damaged);

        Boot(level: 2);
        // Level 2 is played in Map1 when that file is whole, as the monster test below shows; here
        // the choice moves on to Map2.
        Assert.Equal("Map2", Game.map.GameObject.Name);
        var report = new SoakBot(new GameSession(World, () => { }), 1).Run();
        Assert.Equal(1, report.Wins);

        // The level after is played in its own room, and the damaged one is not tried again.
        Assert.Equal(3, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal("Map2", Game.map.GameObject.Name);
        var error = Assert.Single(Errors());
        Assert.StartsWith("content/Maps/Map1.json: ", error, StringComparison.Ordinal);
        Assert.Equal(0, report.Exceptions);
    }

    /// <summary>
    /// One error is expected either way. With the file deleted, the line about the left-out monster
    /// is itself that error; with the file damaged, the error comes from loading and the left-out
    /// line is a warning.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Error)]
    [InlineData(Damaged, LogLevel.Warning)]
    public void A_monster_whose_template_does_not_load_is_left_out_and_the_room_plays_with_the_rest(string? template, LogLevel level)
    {
        // The second room has one tall and one hunched monster.
        Spoil("Monsters/Hunched.json", template);

        // The room is checked between the boot and the bot's run, because winning moves the game
        // on to the next level.
        var report = WinOneLevel(level: 2, checkRoom: () =>
        {
            Assert.Equal("Map1", Game.map.GameObject.Name);
            var monster = Assert.Single(Game.map.monsters);
            Assert.Equal("Tall0", monster.GameObject.Name);
        });

        Assert.Equal(0, report.Exceptions);
        var error = Assert.Single(Errors());
        Assert.Contains("Monsters/Hunched", error, StringComparison.Ordinal);
        Assert.Contains(LogSink.Lines, l => l.Level == level && l.Message.Contains("\"Hunched0\" is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_room_that_loads_home_says_the_files_are_damaged_and_offers_no_play()
    {
        foreach (var room in Directory.GetFiles(Path.Combine(_copy, "Maps"), "Map?.json"))
        {
            // Every room is overwritten, so there is no next room to fall back on, unlike in the
            // test with one damaged room.
            File.WriteAllText(room, Damaged);
        }

        Boot();
        Host.StepFrames(3);

        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.map == null);
        var notice = Game.menuHome.tNotice;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuHome.NOTICE_DAMAGED, notice.Text);
        Assert.False(Game.menuHome.bPlay.GameObject.ActiveSelf);
        Assert.False(Game.menuHome.tPlay.GameObject.ActiveSelf);
        // The damage is reported without an exception being logged.
        Assert.Equal(Log.ExceptionCount, _exceptions);
    }

    [Fact]
    public void A_run_that_keeps_progress_in_memory_because_another_copy_holds_the_file_says_so_at_home()
    {
        // Has to be in place before the boot. The content is whole here, so the notice appears but
        // play stays on offer.
        World.Preferences = new MemoryPreferenceStore(StoreFallback.InUseElsewhere);

        Boot();

        var notice = Game.menuHome.tNotice;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuHome.NOTICE_OTHER_COPY, notice.Text);
        Assert.True(Game.menuHome.bPlay.GameObject.ActiveSelf);
    }

    /// <summary>Boots at <paramref name="level"/> and lets the bot win one level through the controls.</summary>
    private SoakReport WinOneLevel(int level, Action? checkRoom = null)
    {
        Boot(level);
        checkRoom?.Invoke();
        var report = new SoakBot(new GameSession(World, () => { }), 1).Run();
        Assert.True(report.Wins == 1, report.ToJson().ToJsonString());
        return report;
    }

    /// <summary>Deletes the file (null) or writes <paramref name="text"/> over it.</summary>
    private void Spoil(string relative, string? text)
    {
        var file = Path.Combine(_copy, relative);
        if (text is null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, text);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }

        // Needed when the source has no subfolders, since the loop above would then create
        // nothing. File.Copy does not make folders, so they come before the files.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    public override void Dispose()
    {
        // The base class goes first, so the scene is torn down before the files it was loaded from
        // disappear. The parent of the copy is deleted because that is the temporary folder made
        // for this test.
        base.Dispose();
        Directory.Delete(Path.GetDirectoryName(_copy)!, recursive: true);
    }
}

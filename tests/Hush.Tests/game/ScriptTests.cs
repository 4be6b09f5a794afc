/*
 * Runs whole scripts against a game scene built in code and checks them by exit code, printed JSON
 * and error text. A script is parsed in full before its first command runs: a malformed one ends
 * with the usage code and an untouched world, while one that fails on the way stops at that line
 * with the failed code. Run keeps one runner for each test, so a later script goes on with the
 * same booted game, and output and errors pile up across calls. Several tests use this to change
 * the scene between two scripts.
 */
using System.Text.Json.Nodes;
using Hush.Automation;
using Hush.Engine;
using Hush.Engine.UI;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class ScriptTests : ScriptTest
{
    [Fact]
    public void Prefs_before_the_boot_reach_the_game_and_the_menus_answer_real_pointer_presses()
    {
        // The prefs stand before boot because the game reads its progress as it starts. They are
        // written by plain name, LEVEL, but read back under the stored key, LEVEL1.
        RunOk("""
            # progress as a returning player left it
            pref int LEVEL 4
            pref string PSEUDO "Night Owl"
            boot
            expect game.state == Home
            expect game.level == 4
            expect menus.menuHome == true
            expect prefs.LEVEL1 == 4
            expect prefs.PSEUDO1 == "Night Owl"
            click MenuHome/bPlay
            expect game.state == Playing
            expect menus.menuHome == false
            expect buttons.bHide == true
            press bHide
            release bHide
            click bBack
            expect game.state == Home
            """);

        Assert.Equal(States.Home, Game.state);
        // The name is also read through the game's own data manager, which shows that the script
        // wrote to the store the game uses.
        Assert.Equal("Night Owl", Hush.Core.VLBehaviour.DATAMANAGER.GetPseudo());
    }

    [Fact]
    public void Dump_prints_the_snapshot_as_one_line_with_every_part_present_and_missing_parts_null()
    {
        // No line boots the game, so the parser puts a boot in front of the wait.
        RunOk("""
            wait 0.5
            dump
            """);

        var line = Assert.Single(OutputLines);
        var snapshot = JsonNode.Parse(line)!.AsObject();
        foreach (var key in new[] { "time", "frame", "timeScale", "game", "player", "monsters", "menus", "buttons", "texts", "ads", "sounds", "prefs", "analytics", "errors" })
        {
            // Keys are checked for presence and not for a value, since a part that does not exist
            // is printed as null and not left out.
            Assert.True(snapshot.ContainsKey(key), key);
        }

        Assert.Equal("Home", (string?)snapshot["game"]!["state"]);
        Assert.Equal("Map0", (string?)snapshot["game"]!["map"]);
        Assert.Equal(false, (bool?)snapshot["game"]!["sunLevel"]);
        Assert.True((double)snapshot["time"]! >= 0.5);
        Assert.Equal(3, snapshot["player"]!["position"]!.AsArray().Count);
        Assert.Equal(true, (bool?)snapshot["player"]!["canControl"]);
        Assert.Equal(true, (bool?)snapshot["menus"]!["menuHome"]);
        // The hide button belongs to play, so at home it is listed as false.
        Assert.Equal(false, (bool?)snapshot["buttons"]!["bHide"]);
        Assert.Equal("none", (string?)snapshot["ads"]!["visible"]);
        Assert.Equal(0, (int)snapshot["errors"]!["exceptions"]!);
    }

    [Fact]
    public void Texts_show_what_the_visible_menus_labels_show_and_sessions_are_counted_across_the_background()
    {
        // Booted in a script of its own, because the labels below need a scene to hang in before
        // the expectations run.
        RunOk("boot");
        var label = new GameObject("tLevel");
        label.Transform.SetParent(Game.menuHome.Transform, worldPositionStays: false);
        label.AddComponent<Text>().Text = "LEVEL 1";
        var hidden = new GameObject("tScore");
        // This label is active itself but sits under the closed win menu, so it must not be
        // listed; texts.length stays at 1.
        hidden.Transform.SetParent(Game.menuWin.Transform, worldPositionStays: false);
        hidden.AddComponent<Text>().Text = "hidden";

        RunOk("""
            expect texts.menuHome.tLevel == "LEVEL 1"
            expect texts.length == 1
            background
            foreground
            frames 2
            expect analytics.posted == 1
            """);
    }

    [Fact]
    public void Inspect_prints_flags_transforms_and_every_field_with_references_as_paths()
    {
        RunOk("""
            inspect MenuHome/bPlay
            inspect Game
            """);

        var lines = OutputLines;
        Assert.Equal(2, lines.Length);
        var button = JsonNode.Parse(lines[0])!;
        // The script gave only the end of the path; the answer carries the full one from the root.
        Assert.Equal("Game/Canvas/MenuHome/bPlay", (string?)button["path"]);
        Assert.Equal(true, (bool?)button["activeInHierarchy"]);
        Assert.Equal(3, button["world"]!["position"]!.AsArray().Count);
        var types = button["components"]!.AsArray().Select(c => (string?)c!["type"]).ToArray();
        Assert.Contains("Button", types);
        Assert.Contains("Image", types);
        var buttonFields = button["components"]!.AsArray().Single(c => (string?)c!["type"] == "Button")!["fields"]!;
        // Private fields are printed too, under the names they have in the code.
        Assert.Equal(true, (bool?)buttonFields["_interactable"]);

        var game = JsonNode.Parse(lines[1])!;
        var fields = game["components"]!.AsArray().Single(c => (string?)c!["type"] == "Game")!["fields"]!;
        // A reference to a component is written as the object's path, a colon and the type, which
        // keeps the printout from following it into the other object. Enums below appear by name.
        Assert.Equal("Game/Canvas/MenuHome:MenuHome", (string?)fields["menuHome"]);
        Assert.Equal("Home", (string?)fields["_state"]);
        Assert.Equal("Classic", (string?)fields["mode"]);
    }

    [Fact]
    public void A_failed_expectation_prints_the_actual_value_and_ends_the_script_with_exit_code_1()
    {
        var code = Run("""
            expect game.state == Home
            expect game.state == Win
            dump
            """);

        Assert.Equal(ExitCodes.Failed, code);
        // The message repeats the expectation with Win in quotes although the script wrote it
        // bare, and it counts lines from 1.
        Assert.Contains("line 2: expect game.state == \"Win\": the actual value is \"Home\"", Errors);
        Assert.Empty(OutputLines);
    }

    [Theory]
    [InlineData("wait 1\nwait soon", 2, "SECONDS must be a number")]
    [InlineData("boot\nfrobnicate 3", 2, "unknown command \"frobnicate\"")]
    [InlineData("pref int LEVEL abc", 1, "\"abc\" is not a whole number")]
    [InlineData("pref bool SOUND yes", 1, "is not true, false, 1 or 0")]
    [InlineData("pref float VOLUME 1e99", 1, "is not a finite number")]
    [InlineData("pref int LEVEL", 1, "expected \"pref int|float|string|bool KEY VALUE")]
    [InlineData("expect game.state ~ Home", 1, "unknown comparison \"~\"")]
    [InlineData("key Banana down", 1, "unknown key \"Banana\"")]
    [InlineData("click \"bPlay", 1, "a quote is not closed")]
    [InlineData("drag 10 10 0", 1, "SECONDS must be more than 0")]
    [InlineData("wait 1\nboot", 1, "only pref lines may come before boot (line 2)")]
    [InlineData("boot\nboot", 2, "the game is already started")]
    [InlineData("press bHide\nrelease bHide\nrelease bHide", 3, "bHide was not pressed")]
    [InlineData("quit\nclick bPlay", 2, "the game has quit (line 1)")]
    [InlineData("autoplay 0", 1, "SECONDS must be more than 0")]
    [InlineData("press bHide\nautoplay 30", 2, "autoplay while bHide is held (pressed on line 1)")]
    public void A_malformed_line_stops_the_script_before_anything_runs_naming_its_line(string script, int line, string message)
    {
        var code = Run(script);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.StartsWith($"line {line}: ", Errors);
        Assert.Contains(message, Errors);
        Assert.False(Session.Booted);
        Assert.Equal(0, World.Time.FrameCount);
    }

    [Theory]
    [InlineData("click bNothing", "click bNothing: no interactive element is named \"bNothing\"")]
    [InlineData("click Home/bPlay", "click Home/bPlay: no interactive element is named \"Home/bPlay\"")]
    [InlineData("click bRetry", "click bRetry: Game/Canvas/MenuLose/bRetry is hidden: Game/Canvas/MenuLose is inactive")]
    [InlineData("press bHide", "press bHide: Game/Canvas/MenuGame/bHide is hidden: Game/Canvas/MenuGame is inactive")]
    [InlineData("inspect Game/Nowhere", "inspect Game/Nowhere: no object at \"Game/Nowhere\"")]
    [InlineData("expect game.nothing == 1", "game has no \"nothing\" (it has state, mode, level")]
    [InlineData("expect menus.0 == true", "menus has no \"0\"")]
    [InlineData("expect player.position.7 == 0", "player.position has 3 entries; there is no entry 7")]
    [InlineData("expect game.state < 3", "\"Home\" and 3 cannot be ordered")]
    public void A_script_that_names_what_is_not_there_says_what_and_exits_1(string command, string message)
    {
        var code = Run("boot\n" + command + "\ndump");

        Assert.Equal(ExitCodes.Failed, code);
        Assert.StartsWith("line 2: " + command.Split(' ')[0], Errors);
        // Paths match by whole names: the button lies under MenuHome, so Home/bPlay finds nothing.
        Assert.Contains(message, Errors);
        Assert.Empty(OutputLines);
    }

    [Fact]
    public void An_element_covered_or_switched_off_is_refused_with_the_reason()
    {
        RunOk("boot");
        var curtain = new GameObject("Curtain");
        // As the newest child beside the menus it is drawn over them, and with anchors from corner
        // to corner its image takes the hits at the button's centre.
        curtain.Transform.SetParent(Game.menuHome.Transform.Parent, worldPositionStays: false);
        var rect = curtain.AddComponent<RectTransform>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        curtain.AddComponent<Image>();

        Assert.Equal(ExitCodes.Failed, Run("click bPlay"));
        Assert.Contains("line 1: click bPlay: Game/Canvas/MenuHome/bPlay is covered at its centre", Errors);
        Assert.Contains("by Game/Canvas/Curtain", Errors);

        // The curtain goes first, so the second click gets as far as the button's own switch and
        // is refused for that reason.
        curtain.SetActive(false);
        Game.menuHome.bPlay.Interactable = false;
        Assert.Equal(ExitCodes.Failed, Run("click bPlay"));
        Assert.Contains("bPlay is not interactable", Errors);
        // Neither refused click may have started the level.
        Assert.Equal(States.Home, Game.state);
    }

    [Fact]
    public void A_wait_on_a_clock_that_stands_still_fails_instead_of_hanging()
    {
        RunOk("boot");
        World.Time.TimeScale = 0f;
        // A wait counts game time, which a time scale of 0 never moves, so the runner gives up
        // after 600 frames without progress.
        Assert.Equal(ExitCodes.Failed, Run("wait 1"));
        Assert.Contains("line 1: wait 1: the game clock has not moved for 600 frames: the time scale is 0", Errors);

        // The clock runs again, so the second failure can only come from the background. Line
        // numbers start over with each script.
        World.Time.TimeScale = 1f;
        Assert.Equal(ExitCodes.Failed, Run("background\nwait 1"));
        Assert.Contains("line 2: the game is in the background", Errors);
    }

    [Fact]
    public void The_frame_budget_ends_a_script_that_would_run_on()
    {
        Session.FrameBudget = 100;
        Assert.Equal(ExitCodes.Failed, Run("wait 60"));
        Assert.Contains("line 1: the run used its whole budget of 100 frames", Errors);
        // The budget is met exactly: the run stops at frame 100, long before the 60 seconds are
        // over.
        Assert.Equal(100, Session.FramesStepped);
    }

    [Fact]
    public void A_missing_script_file_is_a_usage_error()
    {
        var errors = new StringWriter();
        // A runner with its own writers is used because RunFile is called directly, past the Run
        // helper. A file that cannot be read counts as wrong use, not as a failed script.
        var code = new ScriptRunner(Session, new StringWriter(), errors).RunFile(Path.Combine(ContentDir, "no-such-script.txt"));

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("no-such-script.txt: cannot be read", errors.ToString());
    }

    [Fact]
    public void Drags_taps_keys_and_screenshots_run_headless_and_quit_ends_the_game()
    {
        // The first drag takes the default duration and the second names its own. After quit a
        // script may still use expect, and the game then reads as null, whereas a click there is
        // rejected before the run.
        RunOk("""
            click bPlay
            drag 40 -20
            drag 0 30 0.5
            tap
            tap 100 100
            key Space down
            key Space up
            screenshot shot.png
            quit
            expect booted == true
            expect game == null
            """);

        // A screenshot without a window is reported but does not fail the script, since RunOk has
        // already required exit code 0.
        Assert.Contains("line 8: screenshot shot.png: only the window host draws", Errors);
        Assert.True(World.IsQuitting);
    }
}

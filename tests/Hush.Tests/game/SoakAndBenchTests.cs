/*
 * Runs the soak bot, the script runner's autoplay and the frame benchmark in-process, and checks
 * the reports, messages and exit codes they hand back. Every session gets a boot delegate that
 * builds its game, and the trouble a test needs is planted there: a Referee that ends levels on
 * cue, a Litterbug that allocates, a destroyed player or an empty scene. Nothing the delegate
 * creates exists until the session has booted. Two tests need no session and check only how a
 * bench item's name is parsed or refused.
 */
using System.Text.Json.Nodes;
using Hush.Automation;
using Hush.Engine;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class SoakAndBenchTests : ScriptTest
{
    /// <summary>
    /// Null until a session from RefereedSession has booted, because the boot delegate assigns it.
    /// </summary>
    private Referee _referee = null!;

    /// <summary>
    /// Verdicts are used level by level and start over when they run out: three verdicts over six
    /// levels give each one twice. A null verdict leaves the level running, so whoever plays has to
    /// abandon it.
    /// </summary>
    private GameSession RefereedSession(params States?[] verdicts) => new(World, () =>
    {
        BuildGame(items: false);
        _referee = GameRoot.AddComponent<Referee>();
        _referee.verdicts.AddRange(verdicts);
    });

    [Fact]
    public void The_bot_plays_through_the_menus_with_its_pointer_and_counts_wins_losses_and_levels_left_too_long()
    {
        var session = RefereedSession(States.Win, States.Lose, null);
        // A level with a null verdict is given up after 3 seconds, which keeps the run short.
        // Sampling memory at every second level gives the samples at 2, 4 and 6 checked below.
        var settings = new SoakSettings { LevelSeconds = 3f, MemoryEvery = 2 };

        var report = new SoakBot(session, levels: 6, settings).Run();

        Assert.True(report.Stuck is null, report.Stuck);
        Assert.Equal(6, report.Levels);
        Assert.Equal(2, report.Wins);
        Assert.Equal(2, report.Losses);
        Assert.Equal(2, report.Abandoned);
        // The game is built without items, so the six levels all fall under Classic. Lost and
        // abandoned levels count as played but not won, hence 6 and 2.
        var classic = Assert.Single(report.Items);
        Assert.Equal(("Classic", 6, 2), (classic.Key, classic.Value.Played, classic.Value.Won));
        Assert.Equal(new[] { 2, 4, 6 }, report.Memory.Select(m => m.Level));
        // Losing or abandoning levels does not fail a soak.
        Assert.True(report.Passed);
        Assert.Equal(0, report.Exceptions);
        Assert.True(report.PeakManagedBytes > 0);
        Assert.Equal(3, VLBehaviourLevel());

        var json = report.ToJson();
        foreach (var key in new[] { "levels", "wins", "losses", "items", "exceptions", "errors", "peakManagedBytes", "slowestFrameMs", "memory" })
        {
            Assert.True(json.ContainsKey(key), key);
        }
    }

    [Fact]
    public void Autoplay_plays_from_home_to_the_end_of_a_level_lets_go_of_every_pointer_and_fails_when_nothing_ends()
    {
        var errors = new StringWriter();
        var runner = new ScriptRunner(RefereedSession(States.Win, null), new StringWriter(), errors);

        // The 30 is a limit, not a duration: the game is still in Win on the next script line, so
        // autoplay stops at the first ending instead of starting another level.
        var won = runner.RunText("""
            autoplay 30
            expect game.state == Win
            frames 1
            """);
        Assert.True(won == ExitCodes.Ok, errors.ToString());
        Assert.Equal(0, World.Input.PointerCount);

        // The next level runs on: the bot leaves it and plays again until the time is up.
        Assert.Equal(ExitCodes.Failed, runner.RunText("autoplay 8"));
        Assert.Contains("line 1: autoplay 8: no level was won or lost in that time (the game is in", errors.ToString());
    }

    [Fact]
    public void An_exception_that_escapes_fails_the_soak()
    {
        var session = RefereedSession(States.Lose);
        var bot = new SoakBot(session, levels: 2);
        // Booted by hand before the bot runs, because throwAt can only be set once the delegate
        // has created the referee.
        session.Boot();
        _referee.throwAt = 0.5f;

        var report = bot.Run();

        // The exception does not cut the run short: both levels are still counted, and the soak
        // fails on the one exception recorded.
        Assert.Equal(2, report.Levels);
        Assert.Equal(1, report.Exceptions);
        Assert.False(report.Passed);
        Assert.Contains(report.ErrorSamples, e => e.Contains("the referee slipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_soak_with_no_game_to_play_stops_at_once_and_says_so()
    {
        // The hub's boot, then a first scene with nothing in it.
        var session = new GameSession(World, () =>
        {
            Hush.Services.Hub.VLBootstrapper.ExecuteVLManager();
            World.SceneManager.LoadSceneNow(GameLauncher.GAME_SCENE, _ => { });
        });

        var report = new SoakBot(session, levels: 5).Run();

        Assert.False(report.Passed);
        Assert.Contains("no Game after boot", report.Stuck);
        Assert.Equal(0, report.Levels);
        // A low frame count proves the bot gave up at once instead of waiting out a time limit.
        Assert.True(session.FramesStepped < 10);
    }

    [Fact]
    public void The_bench_enters_play_looks_and_holds_the_hide_button_and_reports_both_phases_as_one_line()
    {
        var session = new GameSession(World, () => BuildGame(numberMaps: 2, ignoreFirstMapRandom: 0));

        // The 240 frames are shared equally by the two phases, so look and hide report 120 each,
        // summed over both rounds.
        var figures = FrameBenchmark.Run(session, frames: 240, out var error);

        Assert.True(figures is not null, error);
        Assert.Equal("Playing", (string?)figures["state"]);
        Assert.Equal(true, (bool?)figures["hiding"]);
        Assert.Equal(2, (int)figures["rounds"]!);
        foreach (var phase in new[] { "look", "hide" })
        {
            var p = figures[phase]!;
            Assert.Equal(120, (int)p["frames"]!);
            // Timings differ from run to run, so only relations that must hold on any machine are
            // checked.
            Assert.True((double)p["median_ms"]! <= (double)p["p99_ms"]!, phase);
            Assert.True((double)p["bytes_per_frame"]! >= 0, phase);
        }

        Assert.Contains((string?)figures["room"], new[] { "Map0", "Map1" });
        Assert.Single(AutomationJson.Line(figures).Split('\n'));
    }

    [Fact]
    public void A_bench_whose_level_ends_fails_with_exit_1_and_says_it_timed_a_menu_instead_of_play()
    {
        // The referee ends every level a second into play: inside the first measured look.
        var session = RefereedSession(States.Lose);
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Headless = true, Bench = true, Frames = 240 };

        // Figures go to one writer and complaints to the other. The output is parsed whole as JSON
        // below, so any stray text written there would break this test.
        var code = AutomationLauncher.Run(options, World, session.Boot, output, errors);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("the level left play (Lose) in the look phase", errors.ToString());
        var figures = JsonNode.Parse(output.ToString())!;
        Assert.Equal(false, (bool?)figures["passed"]);
        Assert.True((int)figures["look"]!["frames"]! < 120);
    }

    [Fact]
    public void A_bench_phase_that_allocates_fails_the_bench_and_names_the_phase()
    {
        var session = new GameSession(World, () =>
        {
            BuildGame(items: false);
            GameRoot.AddComponent<Litterbug>();
        });

        // Half of the 120 frames go to the look phase, so 60 allocating frames means every one of
        // them was caught. The figures still come back with the failure.
        var figures = FrameBenchmark.Run(session, new BenchSettings { Frames = 120 }, out var error);

        Assert.NotNull(figures);
        Assert.Equal(false, (bool?)figures["passed"]);
        Assert.StartsWith("the look phase allocated ", error, StringComparison.Ordinal);
        Assert.Equal(60, (int)figures["look"]!["frames_allocating"]!);
    }

    /// <summary>
    /// Case and surrounding spaces are forgiven. The numbers and the comma-joined pair are here
    /// because Enum.TryParse alone would accept them.
    /// </summary>
    [Theory]
    [InlineData("Lamp", Hush.Items.Mode_e.Lamp)]
    [InlineData("candle", Hush.Items.Mode_e.Candle)]
    [InlineData(" CAMERA ", Hush.Items.Mode_e.Camera)]
    [InlineData("Look", Hush.Items.Mode_e.Look)]
    [InlineData("Torch", null)]
    [InlineData("3", null)]
    [InlineData("-1", null)]
    [InlineData("Lamp,Candle", null)]
    [InlineData("", null)]
    public void The_bench_item_is_an_items_name_in_any_case_and_nothing_else(string text, Hush.Items.Mode_e? expected) =>
        Assert.Equal(expected, BenchItems.Parse(text));

    [Fact]
    public void A_bench_item_that_is_not_an_item_is_a_usage_error_before_anything_starts() =>
        Assert.Equal(ExitCodes.Usage, Program.Main(["--headless", "--bench", "--bench-item", "Torch"]));

    [Fact]
    public void A_game_that_throws_while_the_bench_prepares_its_room_is_reported_not_a_crash()
    {
        var session = new GameSession(World, () =>
        {
            BuildGame();
            // With the player gone right after the build, the bench hits a null reference while
            // preparing. It must return null figures and a message, not let the exception through.
            EngineObject.DestroyImmediate(Hush.Core.VLBehaviour.PLAYER.GameObject);
        });

        var figures = FrameBenchmark.Run(session, frames: 10, out var error);

        Assert.Null(figures);
        Assert.Contains("the game threw NullReferenceException while the bench prepared the room", error);
        Assert.True(LogSink.Contains("bench: NullReferenceException"));
    }

    private static int VLBehaviourLevel() => Hush.Core.VLBehaviour.DATAMANAGER.GetLevel();
}

using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using States = Hush.Core.Game.States;

namespace Hush.Automation;

/// <summary>
/// The headless frame benchmark: boots the game, rebuilds the room with the most monsters (and
/// lights), enters play and holds the hide button, so every monster walks, the music box plays and
/// the item is off; then steps a fixed number of frames and reports the median and 99th-percentile
/// cost of a frame and the managed bytes this thread allocated per frame. When the catalogue has
/// rooms you turn in, the busiest of them is measured the same way after it (its screens and the
/// live view included), under "turning".
/// </summary>
public static class FrameBenchmark
{
    public const int DefaultFrames = 1200;
    public const int WarmUpFrames = 300;

    /// <summary>One JSON object of figures, or null with the reason.</summary>
    public static JsonObject? Run(GameSession session, int frames, out string error)
    {
        try
        {
            return Measure(session, frames, out error);
        }
        catch (Exception e) when (e is not FrameBudgetExceeded)
        {
            // The bench calls into the game outside the frame (to build the room, to enter play); what it throws is reported, not a crash.
            Log.Exception(e, "bench");
            error = $"the game threw {e.GetType().Name} while the bench prepared the room: {e.Message}";
            return null;
        }
    }

    private static JsonObject? Measure(GameSession session, int frames, out string error)
    {
        frames = Math.Max(1, frames);
        if (EnterBusiestRoom(session, out error) is not { } prepared)
        {
            return null;
        }

        var pointers = new PointerDriver(session);
        var figures = MeasureRoom(session, pointers, prepared, frames, out var held);
        if (EnterBusiestRoom(session, turning: true) is { } turning)
        {
            if (held.Id >= 0)
            {
                pointers.Up(held.Id, held.At);
            }

            var turningFigures = MeasureRoom(session, pointers, turning, frames, out _);
            var live = GameProbe.Map is { } map && map.tvSystemAB != null && map.tvSystemAB.currentTV != null && map.tvSystemAB.currentTV.shows;
            turningFigures["liveView"] = live;
            turningFigures["medianRatio"] = Math.Round((double)turningFigures["medianMs"]! / Math.Max(1e-9, (double)figures["medianMs"]!), 3);
            figures["turning"] = turningFigures;
        }

        return figures;
    }

    /// <summary>Warms up, holds the hide button and times the frames of the room just entered; the pointer held is given back.</summary>
    private static JsonObject MeasureRoom(GameSession session, PointerDriver pointers, (string? Room, int Monsters, int Lights) prepared, int frames, out (int Id, Vector2 At) held)
    {
        var (room, monsters, lights) = prepared;
        var game = GameProbe.Game!;
        session.StepFrames(WarmUpFrames / 2);
        held = Hold(session, pointers, game.menuGame != null ? game.menuGame.bHide : null);
        var hiding = held.Id >= 0;
        session.StepFrames(WarmUpFrames / 2);

        var costs = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            session.StepFrame();
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(costs);
        return new JsonObject
        {
            ["room"] = room,
            ["monsters"] = monsters,
            ["lights"] = lights,
            ["state"] = game != null ? game.state.ToString() : null,
            ["hiding"] = hiding,
            ["frames"] = frames,
            ["medianMs"] = Round(Percentile(costs, 0.5)),
            ["p99Ms"] = Round(Percentile(costs, 0.99)),
            ["maxMs"] = Round(costs[^1]),
            ["bytesPerFrame"] = Math.Round(allocated / (double)frames, 1),
            ["bytesTotal"] = allocated,
            ["gen0Collections"] = gen0,
        };
    }

    /// <summary>
    /// Boots the game, has it build the catalogue's busiest room and enters play through the play
    /// button; the room's name and counts, or null with the reason. The window's benchmark draws
    /// from here on.
    /// </summary>
    public static (string? Room, int Monsters, int Lights)? EnterBusiestRoom(GameSession session, out string error)
    {
        error = string.Empty;
        session.Boot();
        session.StepFrame();
        var game = GameProbe.Game;
        if (game is null || VLBehaviour.RESOURCESMANAGER == null)
        {
            error = "the game scene has no Game after boot: no room to measure";
            return null;
        }

        var prepared = BuildBusiestRoom(game, turning: false);
        session.StepFrames(2);
        EnterPlay(session, new PointerDriver(session), game);
        return prepared;
    }

    /// <summary>
    /// From a game in play: back home into the catalogue's busiest room you turn in, and into play
    /// again; null when the catalogue has none.
    /// </summary>
    public static (string? Room, int Monsters, int Lights)? EnterBusiestRoom(GameSession session, bool turning)
    {
        var game = GameProbe.Game;
        if (game is null)
        {
            return null;
        }

        var prepared = BuildBusiestRoom(game, turning);
        if (prepared.Room is null)
        {
            return null;
        }

        // Through Home, as a player going on to another level does; the room just chosen is built there.
        var mode = game.mode;
        game.state = States.Home;
        session.StepFrames(2);
        EnterPlay(session, new PointerDriver(session), game);
        if (GameProbe.Map is not { } map || map.isSpecialMap != turning)
        {
            return null;
        }

        if (!map.hasGameStarted)
        {
            // The second level offers the picker: the bench keeps the item of the first room, set up as the picker does.
            var player = VLBehaviour.PLAYER;
            game.mode = mode;
            game.menuPickItem.GameObject.SetActive(false);
            player.Transform.SetParent(game.Transform, worldPositionStays: false);
            player.Transform.LocalPosition = Vector3.Zero;
            player.Transform.Forward = Vector3.UnitZ;
            map.OnPlayerInput(Hush.Level.Input_e.RELEASE);
            map.SetupGame();
            session.StepFrames(2);
        }

        return prepared;
    }

    /// <summary>Counts each catalogue room's monsters and lights on an inactive copy, then has the game build the busiest of the kind asked for.</summary>
    private static (string? Room, int Monsters, int Lights) BuildBusiestRoom(Game game, bool turning)
    {
        var catalogue = VLBehaviour.RESOURCESMANAGER;
        var monsterType = Members.GameType(GameProbe.MonsterType);
        Template? best = null;
        var bestMonsters = -1;
        var bestLights = -1;
        var holder = new GameObject("bench rooms");
        holder.SetActive(false);
        for (var i = 0; i < catalogue.numberMaps; i++)
        {
            var template = catalogue._GetMap(i);
            if (template is null || template.Instantiate(holder.Transform) is not { } copy)
            {
                continue;
            }

            var all = copy.GetComponentsInChildren<Component>(includeInactive: true);
            if (all.OfType<Hush.Level.Map>().FirstOrDefault() is not { } copyMap || copyMap.isSpecialMap != turning)
            {
                continue;
            }

            var monsters = monsterType is null ? 0 : all.Count(monsterType.IsInstanceOfType);
            var lights = all.Count(c => c is Light);
            if (monsters > bestMonsters || (monsters == bestMonsters && lights > bestLights))
            {
                (best, bestMonsters, bestLights) = (template, monsters, lights);
            }
        }

        EngineObject.DestroyImmediate(holder);
        if (best is null)
        {
            return (turning ? null : GameProbe.Map is { } map ? map.GameObject.Name : null, 0, 0);
        }

        catalogue.mapLast = best;
        if (!turning)
        {
            game.Reset();
        }

        return (best.Name, bestMonsters, bestLights);
    }

    private static void EnterPlay(GameSession session, PointerDriver pointers, Game game)
    {
        for (var tries = 0; tries < 600 && game != null && game.state != States.Playing; tries++)
        {
            var play = game.menuHome != null ? game.menuHome.bPlay : null;
            if (play != null && UiElements.Locate(session.World, play, out _) is { } at)
            {
                pointers.Up(pointers.Down(at), at);
            }
            else if (UiElements.Locate(session.World, "bCloseAd", out _, out _) is { } close)
            {
                pointers.Up(pointers.Down(close), close);
            }
            else
            {
                session.StepFrame();
            }
        }

        if (game != null && game.state != States.Playing)
        {
            // A scene whose play button cannot be pressed is still measured, from the state machine's side.
            game.state = States.Playing;
        }

        // An interstitial that came with the play button is closed first: frames under it would measure the ad.
        for (var tries = 0; tries < 1200 && GameProbe.VisibleAd() != "none"; tries++)
        {
            if (UiElements.Locate(session.World, "bCloseAd", out _, out _) is { } close)
            {
                pointers.Up(pointers.Down(close), close);
            }
            else
            {
                session.StepFrame();
            }
        }
    }

    /// <summary>A finger down on the hide button and left there; its pointer and place, or -1 when the button cannot be reached.</summary>
    private static (int Id, Vector2 At) Hold(GameSession session, PointerDriver pointers, Button? hide)
    {
        var why = string.Empty;
        if (hide == null || UiElements.Locate(session.World, hide, out why) is not { } at)
        {
            Console.Error.WriteLine("DEBUG " + (hide == null ? "none" : why) + " " + GameProbe.Game!.state + " " + GameProbe.VisibleAd());
            return (-1, default);
        }

        return (pointers.Down(at), at);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double ms) => Math.Round(ms, 4);
}

using System.Diagnostics;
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
/// cost of a frame and the managed bytes this thread allocated per frame.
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

        var (room, monsters, lights) = prepared;
        var game = GameProbe.Game!;
        var pointers = new PointerDriver(session);
        session.StepFrames(WarmUpFrames / 2);
        var hiding = Hold(session, pointers, game.menuGame != null ? game.menuGame.bHide : null);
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

        var prepared = BuildBusiestRoom(game);
        session.StepFrames(2);
        EnterPlay(session, new PointerDriver(session), game);
        return prepared;
    }

    /// <summary>Counts each catalogue room's monsters and lights on an inactive copy, then has the game build the busiest.</summary>
    private static (string? Room, int Monsters, int Lights) BuildBusiestRoom(Game game)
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
            return (GameProbe.Map is { } map ? map.GameObject.Name : null, 0, 0);
        }

        catalogue.mapLast = best;
        game.Reset();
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
    }

    private static bool Hold(GameSession session, PointerDriver pointers, Button? hide)
    {
        if (hide == null || UiElements.Locate(session.World, hide, out _) is not { } at)
        {
            return false;
        }

        pointers.Down(at);
        return true;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double ms) => Math.Round(ms, 4);
}

using System.Diagnostics;
using System.Text.Json.Nodes;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Automation;

/// <summary>
/// The frame benchmark, headless or in the window: boots the game, has it build the room with the
/// most monsters (then lights), enters play with the chosen item, and times two phases on the fixed
/// 1/60 s game step, so the game plays the same whatever the drawing speed: looking (the item on,
/// the monsters frozen) and hiding (every monster walking, the music box playing). The phases
/// alternate in rounds, each of which plays the room from its start (the torch full, the monsters
/// far), until each phase has its frames. A phase that ends outside play, or that allocates, fails
/// the bench.
/// </summary>
public static class FrameBenchmark
{
    public const int DefaultFrames = 600;

    /// <summary>
    /// Measured frames of each phase in one round: short enough that a fresh torch stays above its
    /// first warning while looking, and that the busiest room's monsters are still far off after hiding.
    /// </summary>
    public const int RoundFrames = 100;

    /// <summary>Frames after a change of stance before measuring, so the camera's turn has ended.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames of play before the first round: the services' start-up work (the first ads' loads) is done by then.</summary>
    public const int WarmUpFrames = 180;

    /// <summary>One JSON object of figures, or null with the reason. Figures with a non-empty <paramref name="error"/> failed a check.</summary>
    public static JsonObject? Run(GameSession session, int frames, out string error) =>
        Run(session, new BenchSettings { Frames = frames }, out error);

    /// <summary>One JSON object of figures, or null with the reason. Figures with a non-empty <paramref name="error"/> failed a check.</summary>
    public static JsonObject? Run(GameSession session, BenchSettings settings, out string error)
    {
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            return Measure(session, settings, out error);
        }
        catch (Exception e) when (e is not FrameBudgetExceeded)
        {
            // The bench calls into the game outside the frame (to build the room, to enter play); what it throws is reported, not a crash.
            Log.Exception(e, "bench");
            error = $"the game threw {e.GetType().Name} while the bench prepared the room: {e.Message}";
            return null;
        }
    }

    private static JsonObject? Measure(GameSession session, BenchSettings settings, out string error)
    {
        var perPhase = Math.Max(1, settings.Frames / 2);
        if (EnterBusiestRoom(session, settings.Item, settings.Turning, out error) is not { } prepared)
        {
            return null;
        }

        var game = GameProbe.Game!;
        var item = game.mode;
        var pointers = new PointerDriver(session);
        var look = new BenchPhase("look", perPhase, settings.Split);
        var hide = new BenchPhase("hide", perPhase, settings.Split);
        var hiding = true;
        var failure = string.Empty;
        var rounds = 0;
        session.StepFrames(WarmUpFrames);
        while ((look.Remaining > 0 || hide.Remaining > 0) && failure.Length == 0)
        {
            // Each round plays the room from its start: the item full, the monsters as far as at first.
            Replay(session, game, item);
            rounds++;

            session.StepFrames(SettleFrames);
            failure = Stretch(session, game, look, RoundFrames);
            if (failure.Length > 0 || hide.Remaining == 0)
            {
                continue;
            }

            if (Hold(session, pointers, game) is not { } finger)
            {
                hiding = false;
                failure = "the hide button cannot be pressed: nothing to measure while hiding";
                continue;
            }

            session.StepFrames(SettleFrames);
            failure = Stretch(session, game, hide, RoundFrames);
            pointers.Up(finger.Id, finger.At);
        }

        foreach (var phase in new[] { look, hide })
        {
            if (failure.Length == 0 && phase.BytesTotal > 0)
            {
                failure = $"the {phase.Name} phase allocated {phase.BytesTotal} bytes in {phase.FramesAllocating} of its {phase.Frames} frames: a steady frame allocates nothing";
            }
        }

        var (room, monsters, lights) = prepared;
        var scene = session.World.GetSystem<Hush.Engine.RenderScene>();
        error = failure;
        return new JsonObject
        {
            ["bench"] = settings.Kind,
            ["room"] = room,
            ["monsters"] = monsters,
            ["roomLights"] = lights,
            ["item"] = game.mode.ToString(),
            ["body"] = GameProbe.Item?.GetType().Name,
            ["width"] = session.World.Screen.Width,
            ["height"] = session.World.Screen.Height,
            ["renderScale"] = settings.RenderScale,
            ["rounds"] = rounds,
            ["state"] = game.state.ToString(),
            ["hiding"] = hiding,
            ["renderers"] = scene.Renderers.Count,
            ["turning"] = settings.Turning,
            ["liveView"] = GameProbe.Map is { } shown && shown.tvSystemAB != null && shown.tvSystemAB.currentTV != null && shown.tvSystemAB.currentTV.shows,
            ["look"] = look.ToJson(),
            ["hide"] = hide.ToJson(),
            ["passed"] = failure.Length == 0,
            ["failure"] = failure.Length == 0 ? null : failure,
        };
    }

    /// <summary>Measures up to <paramref name="frames"/> frames of <paramref name="phase"/>; why the game is no longer in play, or empty.</summary>
    private static string Stretch(GameSession session, Game game, BenchPhase phase, int frames)
    {
        var failure = OutOfPlay(game, phase);
        if (failure.Length > 0 || phase.Remaining == 0)
        {
            return failure;
        }

        phase.Step(session, Math.Min(frames, phase.Remaining));
        phase.Lights = LightsOn(session.World);
        return OutOfPlay(game, phase);
    }

    /// <summary>Back home, where the game builds the same room again, and into play with the same item.</summary>
    private static void Replay(GameSession session, Game game, Mode_e item)
    {
        game.state = States.Home;
        // Before the new room's first frame, which sets it up for the game's item.
        game.mode = item;
        session.StepFrames(2);
        EnterPlay(session, new PointerDriver(session), game);
        LaunchWaitingRoom(session, game, item);
    }

    private static int LightsOn(World world)
    {
        var lights = world.GetSystem<Hush.Engine.RenderScene>().Lights;
        var on = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            on += lights[i].IsActiveAndEnabled && lights[i].intensity > 0f ? 1 : 0;
        }

        return on;
    }

    /// <summary>Why the measure stops: the level ended, so what follows would time a menu, not play.</summary>
    private static string OutOfPlay(Game game, BenchPhase phase)
    {
        if (game != null && game.state == States.Playing)
        {
            return string.Empty;
        }

        var state = game != null ? game.state.ToString() : "no game";
        return $"the level left play ({state}) in the {phase.Name} phase after {phase.Frames} measured frames: the bench times play only (fewer --frames, or another --bench-item)";
    }

    /// <summary>
    /// Boots the game, has it build the catalogue's busiest room (with <paramref name="item"/> when
    /// given; among the rooms you turn in when <paramref name="turning"/>, else among the others)
    /// and enters play through the play button; the room's name and counts, or null with the reason.
    /// </summary>
    public static (string? Room, int Monsters, int Lights)? EnterBusiestRoom(GameSession session, Mode_e? item, bool turning, out string error)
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

        if (item is { } chosen)
        {
            // The room built next is set up for this item.
            game.mode = chosen;
        }

        var prepared = BuildBusiestRoom(game, turning);
        session.StepFrames(2);
        EnterPlay(session, new PointerDriver(session), game);
        LaunchWaitingRoom(session, game, item ?? game.mode);
        return prepared;
    }

    /// <summary>A room that waits for the player's choice gets the item through the picker.</summary>
    private static void LaunchWaitingRoom(GameSession session, Game game, Mode_e item)
    {
        var map = GameProbe.Map;
        if (map is null || map.hasGameStarted || game.menuGame == null || game.menuGame.itemPicker == null)
        {
            return;
        }

        game.menuGame.itemPicker.LaunchGame(item);
        for (var i = 0; i < 600 && !map.hasGameStarted; i++)
        {
            session.StepFrame();
        }
    }

    /// <summary>Counts each catalogue room's monsters and lights on an inactive copy, then has the game build the busiest.</summary>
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

            if (copy.GetComponentInChildren<Map>(includeInactive: true) is not { } map || map.isSpecialMap != turning)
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

    /// <summary>A finger down on the hide button (the frame that sees it stepped), or null when it cannot be reached.</summary>
    private static (int Id, System.Numerics.Vector2 At)? Hold(GameSession session, PointerDriver pointers, Game game)
    {
        var hide = game != null && game.menuGame != null ? game.menuGame.bHide : null;
        if (hide == null || UiElements.Locate(session.World, hide, out _) is not { } at)
        {
            return null;
        }

        return (pointers.Down(at), at);
    }
}

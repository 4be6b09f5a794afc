using System.Text.Json.Nodes;
using Hush.Automation;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.RaylibBackend;
using Hush.Engine.RaylibBackend.Bench;

namespace Hush;

/// <summary>
/// The window's benchmark on the game itself: the busiest room of the catalogue in play, timed
/// first while the player looks (the item's light on, the monsters frozen) and then while the
/// player holds the hide button (every monster walking, the music box playing). Whole frames are
/// timed: input, the game's step, sound and drawing. The busiest room you turn in follows in the
/// same run, timed the same way, its screens on and a live view drawing (under "turning"). Both
/// are played with bare hands, so nothing runs out while the player looks.
/// </summary>
public static class GameWindowBench
{
    /// <summary>The pointer the bench holds the hide button with, apart from the mouse's and real touches.</summary>
    private const int HidePointer = 9001;

    /// <summary>One JSON line with both phases' figures, or null with the reason.</summary>
    public static JsonObject? Run(WindowHost window, World world, Action boot, int frames, string? screenshotPath, out string error)
    {
        var session = new GameSession(world, boot);
        if (FrameBenchmark.EnterBusiestRoom(session, out error) is not { } room)
        {
            return null;
        }

        var result = Phases(window, world, room, frames, screenshotPath, out var held);
        if (window.ShouldStop(world))
        {
            return result;
        }

        if (held is { } at)
        {
            world.Input.QueuePointerUp(HidePointer, at);
        }

        if (FrameBenchmark.EnterBusiestRoom(session, turning: true) is { } turning)
        {
            var shot = screenshotPath is null ? null : Path.ChangeExtension(screenshotPath, null) + "-turning" + Path.GetExtension(screenshotPath);
            var figures = Phases(window, world, turning, frames, shot, out _);
            var map = VLBehaviour.GAME != null ? VLBehaviour.GAME.map : null;
            figures["liveView"] = map != null && map.tvSystemAB != null && map.tvSystemAB.currentTV != null && map.tvSystemAB.currentTV.shows;
            result["turning"] = figures;
        }

        return result;
    }

    /// <summary>The room in play timed looking, then hiding; the hide button's place while it is still held.</summary>
    private static JsonObject Phases(WindowHost window, World world, (string? Room, int Monsters, int Lights) room, int frames, string? screenshotPath, out System.Numerics.Vector2? held)
    {
        var game = VLBehaviour.GAME;

        // Bare hands in every room: a torch would run out during the look and the hide would be timed over a lost level.
        if (game.map != null && game.mode != Items.Mode_e.Classic)
        {
            game.mode = Items.Mode_e.Classic;
            game.map.SetupGame();
        }

        var half = Math.Max(1, frames / 2);
        var looking = FrameBench.Run(window, world, room.Room ?? "room", half);
        held = window.ShouldStop(world) ? null : Hide(world, game);
        var hidden = FrameBench.Run(window, world, room.Room ?? "room", half, screenshotPath);
        return new JsonObject
        {
            ["bench"] = "game",
            ["room"] = room.Room,
            ["monsters"] = room.Monsters,
            ["roomLights"] = room.Lights,
            ["state"] = game != null ? game.state.ToString() : null,
            ["hiding"] = held is not null,
            ["look"] = JsonNode.Parse(looking.ToJson()),
            ["hide"] = JsonNode.Parse(hidden.ToJson()),
        };
    }

    /// <summary>Puts a finger on the hide button and leaves it there; where, or null when the button cannot be reached.</summary>
    private static System.Numerics.Vector2? Hide(World world, Game game)
    {
        var hide = game != null && game.menuGame != null ? game.menuGame.bHide : null;
        if (hide == null || UiElements.Locate(world, hide, out _) is not { } at)
        {
            return null;
        }

        world.Input.QueuePointerDown(HidePointer, at);
        return at;
    }
}

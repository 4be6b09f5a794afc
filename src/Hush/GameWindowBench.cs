using System.Text.Json.Nodes;
using Hush.Automation;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.RaylibBackend;
using Hush.Engine.RaylibBackend.Bench;
using Hush.Items;

namespace Hush;

/// <summary>
/// The window's benchmark on the game itself: the busiest room of the catalogue in play, timed
/// first while the player looks (the item's light on, the monsters frozen) and then while the
/// player holds the hide button (every monster walking, the music box playing). Whole frames are
/// timed: input, the game's step, sound and drawing.
/// </summary>
public static class GameWindowBench
{
    /// <summary>The pointer the bench holds the hide button with, apart from the mouse's and real touches.</summary>
    private const int HidePointer = 9001;

    /// <summary>One JSON line with both phases' figures, or null with the reason.</summary>
    public static JsonObject? Run(WindowHost window, World world, Action boot, int frames, string? screenshotPath, Mode_e? item, out string error)
    {
        var session = new GameSession(world, boot);
        if (FrameBenchmark.EnterBusiestRoom(session, out error) is not { } room)
        {
            return null;
        }

        var game = VLBehaviour.GAME;
        if (item is { } held && VLBehaviour.PLAYER != null)
        {
            // The room was set up for the level's own item; the asked one takes its place, as at the start of a level.
            game.mode = held;
            VLBehaviour.PLAYER.OnSetupItem();
            session.StepFrames(2);
        }

        var half = Math.Max(1, frames / 2);
        var looking = FrameBench.Run(window, world, room.Room ?? "room", half);
        var hiding = Hide(world, game) && !window.ShouldStop(world);
        var hidden = FrameBench.Run(window, world, room.Room ?? "room", half, screenshotPath);
        return new JsonObject
        {
            ["bench"] = "game",
            ["room"] = room.Room,
            ["item"] = game != null ? game.mode.ToString() : null,
            ["monsters"] = room.Monsters,
            ["roomLights"] = room.Lights,
            ["state"] = game != null ? game.state.ToString() : null,
            ["hiding"] = hiding,
            ["look"] = JsonNode.Parse(looking.ToJson()),
            ["hide"] = JsonNode.Parse(hidden.ToJson()),
        };
    }

    /// <summary>Puts a finger on the hide button and leaves it there; false when the button cannot be reached.</summary>
    private static bool Hide(World world, Game game)
    {
        var hide = game != null && game.menuGame != null ? game.menuGame.bHide : null;
        if (hide == null || UiElements.Locate(world, hide, out _) is not { } at)
        {
            return false;
        }

        world.Input.QueuePointerDown(HidePointer, at);
        return true;
    }
}

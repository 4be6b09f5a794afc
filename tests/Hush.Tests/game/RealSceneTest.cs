using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Tests.Services;

namespace Hush.Tests.Game;

/// <summary>
/// The game as it ships: the services hub and the game scene booted from the real content, in a
/// fresh world. Pointers go through the interface like a finger's, at the centre of what they press.
/// </summary>
public abstract class RealSceneTest : HubTest
{
    private int _pointer = 1;

    protected Hush.Core.Game Game => VLBehaviour.GAME;

    protected Hush.Menus.MenuPause MenuPause => Game.GetComponentInChildren<Hush.Menus.MenuPause>(includeInactive: true)!;

    protected Hush.Menus.MenuQuit MenuQuit => Game.GetComponentInChildren<Hush.Menus.MenuQuit>(includeInactive: true)!;

    /// <summary>Starts at <paramref name="level"/> and boots; the first frame enters Home.</summary>
    protected void Boot(int level = 1, bool firstLaunchScreen = false)
    {
        // The brightness screen of a first launch stands over home until answered; most tests start past it.
        if (!firstLaunchScreen)
        {
            Comfort.IntroSeen = true;
        }

        if (level != 1)
        {
            ADataManager.SetInt(DataManager.LEVEL, level);

            // A player this far has long answered the rating prompt, which would otherwise cover home.
            ADataManager.SetBool(Hush.Services.Feedback.VLRatePopup.RATE_POPUP_DONE, true);
        }

        GameLauncher.Boot(World);
        Host.StepFrame();
    }

    protected static Vector2 Centre(Component element)
    {
        var corners = element.GetComponent<RectTransform>()!.GetWorldCorners();
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>The control a finger at the element's centre would reach, if any.</summary>
    protected Component? Reach(Component element)
    {
        var hit = World.GetSystem<UiSystem>().Raycast(Centre(element));
        return hit == null ? null : hit.GetComponentInParent<Button>();
    }

    /// <summary>A finger down on the element's centre; returns its pointer for <see cref="Lift"/>.</summary>
    protected int Press(Component element)
    {
        var id = _pointer++;
        World.Input.QueuePointerDown(id, Centre(element));
        Host.StepFrame();
        return id;
    }

    protected void Lift(int pointer, Component element)
    {
        World.Input.QueuePointerUp(pointer, Centre(element));
        Host.StepFrame();
    }

    protected void Tap(Component element) => Lift(Press(element), element);

    protected IEnumerable<string> Errors() =>
        LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);
}

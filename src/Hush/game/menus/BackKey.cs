using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Sdk;
using Hush.Services.Simulated;

namespace Hush.Menus;

/// <summary>
/// Escape (or a gamepad's Start) backs out of whatever is on top: a full-screen ad once it can
/// close, the rating prompt, the debug window, the settings, the quit question, the pause panel;
/// in a level it pauses, at home it asks whether to quit.
/// </summary>
public sealed class BackKey : VLBehaviour
{
    public MenuPause menuPause = null!;
    public MenuQuit menuQuit = null!;

    private bool _typing;

    protected override void Awake()
    {
        base.Awake();
        menuPause.bPause.OnClick.AddListener(menuPause.Open, this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Minimised or out of focus mid-level: the player comes back to the panel, not to a level running on.
        if (paused)
        {
            menuPause.Open();
        }
    }

    protected override void Update()
    {
        var input = World.Current.Input;

        // Escape that ended typing this frame (the text input or the on-screen keyboard took it first) goes no further.
        if ((input.GetKeyDown(Key.Escape) && !_typing) || input.Gamepad.WasPressed(GamepadButton.Start))
        {
            Back();
        }

        // The gamepad that played the level went away: stop until the player is back.
        if (input.Gamepad.LostWhileUsed)
        {
            menuPause.Open();
        }
    }

    protected override void LateUpdate()
    {
        var world = World.Current;
        _typing = world.GetSystem<UiSystem>().FocusedInput != null || world.GetSystem<OnScreenKeyboardSystem>().IsVisible;
    }

    /// <summary>One step back, from the topmost window down.</summary>
    public void Back()
    {
        if (Sdks.Ads is SimulatedAdNetwork network && network.Overlay is { } overlay && overlay != null && overlay.Back())
        {
            return;
        }

        var home = GAME.menuHome;
        if (home.ratePopup != null && home.ratePopup.Back())
        {
            return;
        }

        var settings = HubCalls.Settings;
        if (settings is not null && settings.settingsWindow != null && settings.settingsWindow.Back())
        {
            return;
        }

        if (menuQuit.IsOpen)
        {
            menuQuit.Hide();
        }
        else if (menuPause.IsOpen)
        {
            menuPause.Resume();
        }
        else if (GAME.state == Game.States.Playing)
        {
            menuPause.Open();
        }
        else if (GAME.state == Game.States.Home)
        {
            menuQuit.Display();
        }
    }
}

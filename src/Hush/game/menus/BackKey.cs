using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services;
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
        if (input.GetKeyDown(Key.Escape) || input.Gamepad.WasPressed(GamepadButton.Start))
        {
            Back();
        }

        // The gamepad that played the level went away: stop until the player is back.
        if (input.Gamepad.LostWhileUsed)
        {
            menuPause.Open();
        }
    }

    /// <summary>One step back, from the topmost window down.</summary>
    public void Back()
    {
        // A text being typed ends its own edit on Escape.
        if (World.Current.GetSystem<UiSystem>().FocusedInput != null)
        {
            return;
        }

        if (Sdks.Ads is SimulatedAdNetwork network && network.Overlay is { } overlay && overlay != null && overlay.Back())
        {
            return;
        }

        var home = GAME.menuHome;
        if (home.ratePopup != null && home.ratePopup.Back())
        {
            return;
        }

        var settings = VLMANAGER.settingManager;
        if (settings != null && settings.settingsWindow != null && settings.settingsWindow.Back())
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

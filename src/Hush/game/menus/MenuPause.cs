using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

/// <summary>
/// The pause panel over a level: Resume, Settings, Home (the in-level back button) and Quit. Under
/// it the game stands still exactly as under a full-screen ad: time scale 0, every sound held.
/// Opened by Escape, the pause button, a gamepad's Start, and the window losing focus mid-level
/// (wired by <see cref="BackKey"/>, which is awake while this panel is hidden).
/// </summary>
public sealed class MenuPause : AMenu
{
    public Button bPause = null!;
    public Button bResume = null!;
    public Button bSettings = null!;
    public Button bHome = null!;
    public Button bQuit = null!;

    private float _timeScale = 1f;
    private bool _open;

    public bool IsOpen => _open;

    protected override void Awake()
    {
        base.Awake();
        bResume.OnClick.AddListener(Resume, this);
        bSettings.OnClick.AddListener(HubCalls.ShowSettings, this);
        bHome.OnClick.AddListener(GoHome, this);
        bQuit.OnClick.AddListener(Application.Quit, this);
    }

    /// <summary>Stops the level where it stands; nothing outside a level pauses.</summary>
    public void Open()
    {
        // A full-screen ad already holds the level, and gives the clock back when it closes.
        if (_open || GAME.state != Game.States.Playing || HubCalls.FullScreenAdVisible)
        {
            return;
        }

        _open = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        World.Current.GetSystem<AudioSystem>().Paused = true;
        Display();

        // The settings window comes with the services hub; without it the button would do nothing.
        bSettings.GameObject.SetActive(HubCalls.HasSettings);
    }

    /// <summary>Goes on exactly where the level stopped.</summary>
    public void Resume()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Time.TimeScale = _timeScale;
        World.Current.GetSystem<AudioSystem>().Paused = false;
        Hide();
    }

    private void GoHome()
    {
        Resume();
        GAME.menuGame.bBack.Click();
    }
}

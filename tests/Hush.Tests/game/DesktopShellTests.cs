/*
 * Plays the part of a desktop player: keys, pointer events and gamepad frames are queued on
 * World.Input, frames are stepped, and the pause panel, the windows, the bindings and the view are
 * read back. Queued input has its effect when a frame is stepped, so queueing and stepping
 * alternate throughout. A key stays held until its release is queued, and a gamepad frame
 * describes the pad until the next one replaces it. Tests start from Boot for the home screen and
 * the settings, or from PlayFirstLevel for anything that needs a player; stored values meant to be
 * read at the start are written before either.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Services.Data;
using Hush.Services.Desktop;
using Hush.Services.Hub;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The desktop's shell around the game: Escape and the pause panel, keys, the gamepad and the look speed.</summary>
[Collection("World")]
public sealed class DesktopShellTests : RealSceneTest
{
    private static Hush.Level.Player Player => VLBehaviour.PLAYER;

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the key go down and then up. As
    /// this method shares its name with the enum, the tests write Engine.Key for the values.
    /// </summary>
    private void Key(Key key)
    {
        World.Input.QueueKeyDown(key);
        Host.StepFrame();
        World.Input.QueueKeyUp(key);
        Host.StepFrame();
    }

    /// <summary>
    /// Ends with a check of the state, so that a test does not send its input to the home screen by
    /// mistake.
    /// </summary>
    private void PlayFirstLevel(int level = 1)
    {
        Boot(level);
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(3);
        Assert.Equal(States.Playing, Game.state);
    }

    [Fact]
    public void Escape_pauses_a_level_dead_still_and_resumes_it_exactly_where_it_stood()
    {
        PlayFirstLevel();
        var monster = Game.map.monsters[0];
        // Space is not released anywhere in this test: the hide is held across the pause, which is
        // what the last check on isHiding relies on.
        World.Input.QueueKeyDown(Engine.Key.Space);
        Host.StepSeconds(0.5f);
        Assert.True(Player.isHiding);
        var clock = Time.GameTime;

        Key(Engine.Key.Escape);
        Assert.True(MenuPause.IsOpen);
        Assert.True(MenuPause.GameObject.ActiveInHierarchy);
        var frozen = monster.Transform.Position;
        Host.StepSeconds(2f);
        Assert.Equal(frozen, monster.Transform.Position);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(World.GetSystem<AudioSystem>().Paused);
        // Two seconds of stepping may add at most 0.05 s of game time, which leaves room for the
        // frames around the key press before the pause takes hold.
        Assert.InRange(Time.GameTime - clock, 0f, 0.05f);

        // Escape again: the clock runs, the sound comes back, and the hidden player's monsters come on.
        Key(Engine.Key.Escape);
        Assert.False(MenuPause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(World.GetSystem<AudioSystem>().Paused);
        var resumed = Time.GameTime;
        Host.StepSeconds(0.5f);
        // Half a second of stepping must again give about half a second of game time, neither
        // standing still nor catching up on the paused time.
        Assert.InRange(Time.GameTime - resumed, 0.45f, 0.55f);
        Assert.True(Player.isHiding, "the player still hides, as before the pause");
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The windows form a stack, and one Escape may close just the topmost. After each press the
    /// test also looks at what lies beneath, to catch a press that closes two layers.
    /// </summary>
    [Fact]
    public void Escape_backs_out_of_each_window_in_turn_and_asks_before_quitting_from_home()
    {
        Boot();
        var settings = VLManager.instance.settingManager.settingsWindow;

        // Home: the quit question, which Escape dismisses and Quit answers.
        Key(Engine.Key.Escape);
        Assert.True(MenuQuit.IsOpen);
        Key(Engine.Key.Escape);
        Assert.False(MenuQuit.IsOpen);
        Assert.False(World.QuitRequested);

        // The settings window, its controls page, and a key being rebound: one step back each.
        Tap(Game.menuHome.bSetting);
        settings.OpenPage(settings.controlsPage);
        // Now three layers are open: the window, its page and the key capture. Escape ends the
        // capture instead of becoming the new key, so Strike keeps Enter.
        settings.controlsPage.StartCapture(InputAction.Strike);
        Key(Engine.Key.Escape);
        Assert.Null(settings.controlsPage.Capturing);
        Assert.True(settings.controlsPage.GameObject.ActiveSelf);
        Assert.Equal(Engine.Key.Enter, KeyBindings.Get(InputAction.Strike));
        Key(Engine.Key.Escape);
        Assert.True(settings.buttonsParent.ActiveSelf);
        Key(Engine.Key.Escape);
        Assert.False(settings.GameObject.ActiveSelf);
        // The Escape that closed the settings must not also reach home and raise the quit
        // question.
        Assert.False(MenuQuit.IsOpen);

        // In a level: the pause button, Settings over the panel, Escape closes that first, then Home leaves.
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(3);
        Assert.Equal(States.Playing, Game.state);
        Assert.Same(MenuPause.bPause, Reach(MenuPause.bPause));
        Tap(MenuPause.bPause);
        Assert.True(MenuPause.IsOpen);
        Tap(MenuPause.bSettings);
        Assert.True(settings.GameObject.ActiveSelf);
        Key(Engine.Key.Escape);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(MenuPause.IsOpen);
        Tap(MenuPause.bHome);
        Host.StepFrames(3);
        Assert.Equal(States.Home, Game.state);
        Assert.False(MenuPause.IsOpen);
        // Leaving through the panel has to undo the pause too, or the home screen would stay
        // frozen.
        Assert.Equal(1f, Time.TimeScale);

        Key(Engine.Key.Escape);
        Tap(MenuQuit.bQuit);
        Assert.True(World.QuitRequested);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Escape_closes_the_rating_prompt_and_the_debug_window_as_their_close_buttons_do()
    {
        Boot();
        // A stored level of 5 together with a redraw of home brings up the rating prompt.
        ADataManager.SetInt(DataManager.LEVEL, 5);
        Game.menuHome.Display();
        var popup = Game.menuHome.ratePopup;
        Assert.True(popup.GameObject.ActiveSelf);
        var answers = new List<bool>();
        popup.onComplete.AddListener(answers.Add);
        Key(Engine.Key.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        // The list must hold exactly one false: Escape answers the prompt as a refusal, and
        // answers it once.
        Assert.Equal([false], answers);
        Assert.False(MenuQuit.IsOpen);

        var settings = VLManager.instance.settingManager.settingsWindow;
        settings.Show();
        settings.debugWindow.GameObject.SetActive(true);

        // Escape while typing the password only ends the typing.
        Tap(settings.debugWindow.pwdInput);
        Assert.True(settings.debugWindow.pwdInput.IsFocused);
        Key(Engine.Key.Escape);
        Assert.False(settings.debugWindow.pwdInput.IsFocused);
        Assert.True(settings.debugWindow.GameObject.ActiveSelf);
        Key(Engine.Key.Escape);
        Assert.False(settings.debugWindow.GameObject.ActiveSelf);
        Assert.True(settings.GameObject.ActiveSelf);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Losing_focus_mid_level_opens_the_pause_panel_and_the_gamepad_that_played_going_away_does_too()
    {
        PlayFirstLevel();
        // Focus is lost and regained with no frame in between, yet the panel must still open on
        // the next frame.
        World.SetPaused(true);
        World.SetPaused(false);
        Host.StepFrame();
        Assert.True(MenuPause.IsOpen);
        // Closes the panel again, so that the check after the unplugging cannot pass on the panel
        // left from the first half.
        MenuPause.Resume();

        // The pad has to be used first, since the pause is meant for a pad that was being played
        // with.
        World.Input.Gamepad.Queue(new GamepadFrame(true, GamepadFrame.Bit(GamepadButton.South), Vector2.Zero, Vector2.Zero, 0f, 0f));
        Host.StepFrame();
        World.Input.Gamepad.Queue(GamepadFrame.Unplugged);
        Host.StepFrame();
        Assert.True(MenuPause.IsOpen);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_gamepad_turns_the_view_with_a_stick_hides_with_the_south_button_and_strikes_with_the_east()
    {
        PlayFirstLevel();
        var pad = World.Input.Gamepad;
        pad.Queue(new GamepadFrame(true, 0, Vector2.Zero, new Vector2(1f, 0f), 0f, 0f));
        Host.StepSeconds(0.5f);
        var yaw = Player.Transform.LocalEulerAngles.Y;
        // Turning speed times half a second, with 3 degrees of slack for the frames at the edges.
        // A speed of 120 would give 57 to 63.
        Assert.InRange(yaw, Hush.Level.Player.STICK_TURN_SPEED * 0.5f - 3f, Hush.Level.Player.STICK_TURN_SPEED * 0.5f + 3f);

        // A stick resting inside its dead zone turns nothing.
        pad.Queue(new GamepadFrame(true, 0, Vector2.Zero, new Vector2(0.1f, 0.1f), 0f, 0f));
        Host.StepSeconds(0.5f);
        Assert.Equal(yaw, Player.Transform.LocalEulerAngles.Y, 3);

        pad.Queue(new GamepadFrame(true, GamepadFrame.Bit(GamepadButton.South), Vector2.Zero, Vector2.Zero, 0f, 0f));
        Host.StepFrames(2);
        Assert.True(Player.isHiding);
        // The south button is let go in the same frame as the trigger is pulled, so the hide
        // passes from one to the other without a gap. The empty frame that follows releases both.
        pad.Queue(new GamepadFrame(true, 0, Vector2.Zero, Vector2.Zero, 0f, 1f));
        Host.StepFrames(2);
        Assert.True(Player.isHiding, "a trigger holds hide too");
        pad.Queue(new GamepadFrame(true, 0, Vector2.Zero, Vector2.Zero, 0f, 0f));
        Host.StepFrames(2);
        Assert.False(Player.isHiding);

        pad.Queue(new GamepadFrame(true, GamepadFrame.Bit(GamepadButton.East), Vector2.Zero, Vector2.Zero, 0f, 0f));
        Host.StepFrames(2);
        Assert.Equal(Hush.Level.Player.Action_e.TAP, Player.action);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_d_pad_moves_a_drawn_focus_through_the_pause_panel_and_the_south_button_presses_it()
    {
        PlayFirstLevel();
        var focus = Game.GetComponentInChildren<Hush.Menus.GamepadFocus>()!;
        var pad = World.Input.Gamepad;
        // The empty frame after the button releases it; without it, two presses of the same
        // direction would look like one long hold.
        void Press(GamepadButton button)
        {
            pad.Queue(new GamepadFrame(true, GamepadFrame.Bit(button), Vector2.Zero, Vector2.Zero, 0f, 0f));
            Host.StepFrame();
            pad.Queue(new GamepadFrame(true, 0, Vector2.Zero, Vector2.Zero, 0f, 0f));
            Host.StepFrame();
        }

        // In open play the pad's buttons are the level's: no focus, and Start pauses.
        pad.Queue(new GamepadFrame(true, 0, new Vector2(0.5f, 0f), Vector2.Zero, 0f, 0f));
        Host.StepFrame();
        Assert.Null(focus.Focused);
        Press(GamepadButton.Start);
        Assert.True(MenuPause.IsOpen);
        Assert.Same(MenuPause.bResume, focus.Focused);

        Press(GamepadButton.DpadDown);
        Assert.Same(MenuPause.bSettings, focus.Focused);
        // One more button lies between Settings and Quit, so two steps are needed. A further press
        // at the end stays on Quit instead of wrapping round, and two steps up lead back to
        // Settings.
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Assert.Same(MenuPause.bQuit, focus.Focused);
        Press(GamepadButton.DpadDown);
        Assert.Same(MenuPause.bQuit, focus.Focused);
        Press(GamepadButton.DpadUp);
        Press(GamepadButton.DpadUp);
        Press(GamepadButton.South);
        var settings = VLManager.instance.settingManager.settingsWindow;
        Assert.True(settings.GameObject.ActiveSelf);

        // The settings window covers the panel: the focus moves into it.
        Assert.NotNull(focus.Focused);
        // Walks up from the focused control to see which window owns it, so the test does not
        // depend on which control gets the focus first.
        Assert.True(focus.Focused!.GetComponentInParent<Hush.Services.Feedback.SettingsWindow>(includeInactive: true) == settings);
        // Start acts on the topmost window, so here it closes the settings.
        Press(GamepadButton.Start);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Frames_with_the_pause_panel_open_allocate_nothing_once_warm()
    {
        PlayFirstLevel();
        Key(Engine.Key.Escape);
        Assert.True(MenuPause.IsOpen);

        // A gamepad in use, so the focus frame is walked and drawn as well.
        World.Input.Gamepad.Queue(new GamepadFrame(true, 0, new Vector2(0.5f, 0f), Vector2.Zero, 0f, 0f));
        var ui = World.GetSystem<Engine.UI.UiSystem>();
        // The warm-up fills whatever is created on first use, so that the measured frames show the
        // steady state. The draw list is built by hand to bring drawing into the measurement.
        for (var i = 0; i < 60; i++)
        {
            Host.StepFrame();
            ui.BuildDrawList();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Host.StepFrame();
            ui.BuildDrawList();
        }

        // The limit is exactly zero bytes on this thread, so a single small allocation in 300
        // frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that a focus was really there; a result of zero without one would say nothing
        // about the focus frame.
        Assert.NotNull(Game.GetComponentInChildren<Hush.Menus.GamepadFocus>()!.Focused);
    }

    [Fact]
    public void Keys_turn_hide_and_strike_and_a_rebound_key_is_stored_used_and_shown_in_the_hints()
    {
        PlayFirstLevel();
        // The tutorial's first panel names the turning keys, and the stick once a gamepad is used.
        var tutorial = Game.map.GetComponentsInChildren<Hush.Menus.KeyHint>().Single(h => h.action == InputAction.TurnLeft).GetComponent<Engine.UI.Text>()!;
        Assert.Equal("Drag to look around\n(WASD / arrows)", tutorial.Text);
        World.Input.Gamepad.Queue(new GamepadFrame(true, GamepadFrame.Bit(GamepadButton.North), Vector2.Zero, Vector2.Zero, 0f, 0f));
        Host.StepFrame();
        Assert.Equal("Drag to look around\n(stick)", tutorial.Text);
        World.Input.Gamepad.Queue(GamepadFrame.Unplugged);
        Host.StepFrame();
        Assert.Equal("Drag to look around\n(WASD / arrows)", tutorial.Text);
        // Unplugging a pad that has been used opens the pause panel, and keys would not turn the
        // view while it is open.
        MenuPause.Resume();
        World.Input.QueueKeyDown(Engine.Key.D);
        Host.StepSeconds(1f);
        World.Input.QueueKeyUp(Engine.Key.D);
        Host.StepFrame();
        // D is held for one second, so the angle equals the turning speed in degrees per second,
        // with 3 degrees of slack.
        Assert.InRange(Player.Transform.LocalEulerAngles.Y, Hush.Level.Player.KEY_TURN_SPEED - 3f, Hush.Level.Player.KEY_TURN_SPEED + 3f);


        var hint = Game.menuGame.bHide.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.EndsWith("\n(Space)", hint.Text);

        // A null result means that the key was accepted. The binding goes to the store at once,
        // while the hint on the button is checked after the next frame.
        Assert.Null(KeyBindings.TryBind(InputAction.Hide, Engine.Key.H));
        Assert.Equal("H", ADataManager.GetString(KeyBindings.KEY_PREFIX + "HIDE", string.Empty));
        Host.StepFrame();
        Assert.EndsWith("\n(H)", hint.Text);
        Assert.DoesNotContain("Space", hint.Text);

        World.Input.QueueKeyDown(Engine.Key.Space);
        Host.StepFrames(2);
        Assert.False(Player.isHiding, "Space no longer hides");
        // The release of Space and the press of H are handled in the same stepped frame, so H has
        // to work without a pause between the keys.
        World.Input.QueueKeyUp(Engine.Key.Space);
        World.Input.QueueKeyDown(Engine.Key.H);
        Host.StepFrames(2);
        Assert.True(Player.isHiding);
        World.Input.QueueKeyUp(Engine.Key.H);
        Host.StepFrames(2);

        Key(Engine.Key.Enter);
        Assert.Equal(Hush.Level.Player.Action_e.TAP, Player.action);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The keys are tried first with both buttons hidden, then with both shown. The counters hang
    /// on the buttons' own click events, so they prove that a key goes through the button and not
    /// past it.
    /// </summary>
    [Fact]
    public void Q_or_Tab_and_E_press_the_look_and_turn_buttons_only_where_they_are_shown()
    {
        PlayFirstLevel();
        var menu = Game.menuGame;
        var (looks, turns) = (0, 0);
        menu.bLook.OnClick.AddListener(() => looks++);
        menu.bTurn.OnClick.AddListener(() => turns++);
        menu.bLook.GameObject.SetActive(false);
        menu.bTurn.GameObject.SetActive(false);

        Key(Engine.Key.Q);
        Key(Engine.Key.E);
        Assert.Equal((0, 0), (looks, turns));

        menu.bLook.GameObject.SetActive(true);
        menu.bTurn.GameObject.SetActive(true);
        Key(Engine.Key.Q);
        Key(Engine.Key.Tab);
        Key(Engine.Key.E);
        // Q and Tab each press look and E presses turn, which gives two looks and one turn; the
        // earlier presses added nothing.
        Assert.Equal((2, 1), (looks, turns));
    }

    /// <summary>
    /// The first two rows pick a key that another action holds by default, the last two a key
    /// reserved for the window. In both cases the old binding stays and the capture ends, so the
    /// player has to start it again to try another key.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Strike, Engine.Key.Space, "Space is already used for Hide")]
    [InlineData(InputAction.Strike, Engine.Key.Left, "Left is already used for Turn left")]
    [InlineData(InputAction.Look, Engine.Key.F11, "F11 is kept for the window")]
    [InlineData(InputAction.Hide, Engine.Key.F12, "F12 is kept for the window")]
    public void Two_actions_on_one_key_are_refused_in_the_settings_window_with_a_message(InputAction action, Key key, string message)
    {
        Boot();
        var window = VLManager.instance.settingManager.settingsWindow;
        var page = window.controlsPage;
        window.Show();
        window.OpenPage(page);
        var before = KeyBindings.Get(action);
        page.StartCapture(action);
        World.Input.QueueKeyDown(key);
        Host.StepFrame();
        Assert.Equal(message, page.Message);
        Assert.Equal(before, KeyBindings.Get(action));
        Assert.Null(page.Capturing);
    }

    /// <summary>
    /// The rows cover a word that names no key, a number, a real key that may not be bound, and a
    /// key that turning right already uses. The number matters because .NET's enum parsing accepts
    /// digits as a value. Each ends in the default and a warning, not an error.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("7")]
    [InlineData("Escape")]
    [InlineData("D")]
    public void A_stored_key_that_is_no_key_or_is_taken_falls_back_to_the_default(string stored)
    {
        ADataManager.SetString(KeyBindings.KEY_PREFIX + "TURNLEFT", stored);
        Boot();
        Assert.Equal(Engine.Key.A, KeyBindings.Get(InputAction.TurnLeft));
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Turn left"));
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(1163, 1f)]
    [InlineData(700, 1f)]
    [InlineData(2000, 1f)]
    [InlineData(700, 2f)]
    public void A_drag_turns_as_far_in_any_window_height_scaled_only_by_the_look_speed(int height, float speed)
    {
        // The height changes between the rows while the reference height stays put, so a turn that
        // depended on the window's height would differ from row to row.
        World.Screen.Height = height;
        World.Screen.LookReferenceHeight = 1163f;
        PlayFirstLevel();
        LookSettings.Sensitivity = speed;
        var finger = new Vector2(100f, 100f);
        World.Input.QueuePointerDown(50, finger);
        Host.StepFrame();
        World.Input.QueuePointerMove(50, finger + new Vector2(50f, 0f));
        Host.StepFrame();
        // The release lies 50 pixels beyond the last move, and those pixels count too: the drag
        // adds up to 100.
        World.Input.QueuePointerUp(50, finger + new Vector2(100f, 0f));
        Host.StepFrame();

        // The game's rule at the default window: 0.1° per reference pixel, 2688 / 1163 of them a pixel.
        Assert.Equal(100f * 0.1f * 2688f / 1163f * speed, Player.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_controls_page_writes_the_look_speed_the_inverted_look_and_the_focus_rule_through_to_the_store()
    {
        Boot();
        var page = VLManager.instance.settingManager.settingsWindow.controlsPage;
        // The slider is found by the name of the row around it, so renaming that row in the scene
        // breaks this lookup.
        var slider = page.GetComponentsInChildren<Engine.UI.Slider>(includeInactive: true).Single(s => s.Transform.Parent!.GameObject.Name == "sLookSpeed");
        var switches = page.GetComponentsInChildren<Engine.UI.Toggle>(includeInactive: true);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(KeyBindings.Actions.Count, page.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true).Count(b => b.GameObject.Name == "bKey"));

        slider.Value = 2f;
        // The switches are told apart by their order on the page: the first inverts the look, the
        // second sets the pause on lost focus. Reordering them in the scene would swap their
        // meaning here.
        switches[0].IsOn = true;
        switches[1].IsOn = false;

        Assert.Equal(2f, LookSettings.Sensitivity);
        Assert.Equal(2f, ADataManager.GetFloat(LookSettings.SENSITIVITY, 0f));
        Assert.True(ADataManager.GetBool(LookSettings.INVERT_Y, false));
        Assert.False(World.PauseOnFocusLoss);
        // The fallback of 1 would mean that the pause is on, so reading 0 proves that the choice
        // was stored.
        Assert.Equal(0, World.Preferences.GetInt(World.PauseOnFocusLossKey, 1));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_frame_rate_row_steps_through_its_choices_and_the_window_follows_at_once()
    {
        Boot();
        var page = VLManager.instance.settingManager.settingsWindow.controlsPage;
        var slider = page.GetComponentsInChildren<Engine.UI.Slider>(includeInactive: true).Single(s => s.Transform.Parent!.GameObject.Name == "sFrameRate");
        var label = slider.Transform.Parent!.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true);

        // A fresh store: the monitor's rate.
        Assert.Equal(3f, slider.Value);
        // Each entry gives the slider's position, the rate the window should take, the stored
        // number and the label. The position 2.2 lands on step 2, which is 120. Unlimited is 0 in
        // both places, while the monitor's rate is null in the window and -1 in the store. It
        // comes last so that it is reached by a change and not just as the starting value.
        foreach (var (step, rate, stored, shown) in new (float, int?, int, string)[] { (0f, 30, 30, "30"), (2.2f, 120, 120, "120"), (4f, 0, 0, "Unlimited"), (3f, null, -1, "Monitor's") })
        {
            slider.Value = step;
            // The fallback of 99 matches none of the expected numbers, so a missing entry cannot
            // pass.
            Assert.Equal((rate, stored), (World.FrameRate, World.Preferences.GetInt(FrameRateSetting.Key, 99)));
            Assert.Contains(label, t => t.Text == shown);
        }

        Assert.Empty(Errors());
    }

    /// <summary>
    /// A drag of 50 pixels tilts by 50 × 0.1 × 2688 / 1163, about 11.56 degrees. Angles are read
    /// back from 0 to 360, so a tilt of that size in the negative direction appears as about
    /// 348.44.
    /// </summary>
    [Theory]
    [InlineData(false, 360f - 11.557f)]
    [InlineData(true, 11.557f)]
    public void An_inverted_look_tilts_a_drag_the_other_way_and_leaves_the_look_keys_alone(bool inverted, float pitch)
    {
        World.Screen.LookReferenceHeight = 1163f;
        PlayFirstLevel();
        LookSettings.InvertY = inverted;
        var finger = new Vector2(100f, 100f);
        World.Input.QueuePointerDown(50, finger);
        Host.StepFrame();
        World.Input.QueuePointerMove(50, finger + new Vector2(0f, 50f));
        Host.StepFrame();
        // Released where the last move ended, so the drag stays at 50 pixels.
        World.Input.QueuePointerUp(50, finger + new Vector2(0f, 50f));
        Host.StepFrame();
        Assert.Equal(pitch, Player.Transform.LocalEulerAngles.X, 2);

        // Keys are not inverted: W always looks up.
        Player.Transform.LocalEulerAngles = Vector3.Zero;
        World.Input.QueueKeyDown(Engine.Key.W);
        Host.StepSeconds(0.1f);
        World.Input.QueueKeyUp(Engine.Key.W);
        Host.StepFrame();
        // Looking up lowers the angle below zero, which reads as a value a little under 360.
        Assert.True(Player.Transform.LocalEulerAngles.X > 300f, "W looks up");
    }

    /// <summary>
    /// A speed above the range is stored as the maximum, not as the number given. NaN has no
    /// nearest bound, so it falls back to 1.
    /// </summary>
    [Fact]
    public void The_look_speed_and_the_inverted_look_are_stored_and_held_to_their_range()
    {
        Boot();
        LookSettings.Sensitivity = 50f;
        LookSettings.InvertY = true;
        Assert.Equal(LookSettings.MAX_SENSITIVITY, ADataManager.GetFloat(LookSettings.SENSITIVITY, 0f));
        Assert.True(ADataManager.GetBool(LookSettings.INVERT_Y, false));
        LookSettings.Sensitivity = float.NaN;
        Assert.Equal(1f, LookSettings.Sensitivity);
    }
}

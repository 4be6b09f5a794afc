using Hush.Core;
using Hush.Engine;
using Hush.Engine.Gestures;
using Hush.Items;
using Hush.Services.Desktop;

namespace Hush.Level;

/// <summary>
/// The first-person rig at the centre of the room. Dragging turns the view, a short touch taps the
/// item, and holding the hide control hides: the item goes off and, a quarter of a second later,
/// the monsters start towards the player; looking again freezes them and puts the item back on.
/// </summary>
public sealed class Player : VLBehaviour
{
    public enum Action_e
    {
        NONE = 0,
        HIDE = 1,
        TAP = 2,
        CONTROL = 3,
    }

    public static float SWIPE_THRESHOLD = 2f;
    private const float DEGREES_PER_PIXEL = 0.1f;
    private const float PITCH_LIMIT = 40f;

    /// <summary>Degrees a second a held turning key turns the view, and a stick pushed all the way.</summary>
    public const float KEY_TURN_SPEED = 90f;
    public const float STICK_TURN_SPEED = 120f;

    public Template[] modes = [];
    public GameObject lCam = null!;
    public GameObject lGun = null!;
    public GameObject lRadar = null!;
    private bool _isHiding;
    private PanRecognizer? _pan;
    private bool _keyHiding;
    private bool _keyTurning;

    public Action_e action { get; set; } = Action_e.NONE;

    public Character character { get; set; } = null!;

    public bool canControl { get; set; } = true;

    public bool isHiding => _isHiding;

    protected override void Awake()
    {
        base.Awake();
        character = GetComponentInChildren<Character>(includeInactive: true)!;
    }

    protected override void Start()
    {
        InitPan();
        WireHideButton();
    }

    /// <summary>
    /// Desktop and gamepad: the hide key (or the right mouse button, the south button, a trigger)
    /// works the hide control; the strike key taps; the turning keys and the sticks turn the view
    /// at a steady rate; the look and turn keys press those buttons where they are shown.
    /// </summary>
    protected override void Update()
    {
        var input = World.Current.Input;
        var held = HideHeld(input);
        if (!_keyHiding)
        {
            if (held && GAME.state == Game.States.Playing && Time.TimeScale > 0f && GAME.menuGame.bHide.GameObject.ActiveInHierarchy)
            {
                _keyHiding = true;
                Hide();
            }
        }
        else if (!held)
        {
            _keyHiding = false;
            Look();
        }

        if (GAME.state != Game.States.Playing || !canControl || Time.TimeScale <= 0f)
        {
            _keyTurning = false;
            return;
        }

        // Alt+Enter is the window's fullscreen key, not a strike.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if ((KeyBindings.WasPressed(input, InputAction.Strike) && !alt) || input.Gamepad.WasPressed(GamepadButton.East))
        {
            KeyStrike();
        }

        if (KeyBindings.WasPressed(input, InputAction.Look) || input.Gamepad.WasPressed(GamepadButton.North))
        {
            PressShown(GAME.menuGame.bLook);
        }

        if (KeyBindings.WasPressed(input, InputAction.Turn) || input.Gamepad.WasPressed(GamepadButton.West))
        {
            PressShown(GAME.menuGame.bTurn);
        }

        KeyTurn(input);
    }

    /// <summary>True while any hide control of the desktop or the gamepad is held.</summary>
    public static bool HideHeld(InputState input)
    {
        var pad = input.Gamepad;
        return KeyBindings.IsHeld(input, InputAction.Hide)
            || pad.IsDown(GamepadButton.South)
            || pad.LeftTrigger >= 0.5f
            || pad.RightTrigger >= 0.5f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_pan is not null)
        {
            World.Current.GetSystem<GestureSystem>().Remove(_pan);
        }
    }

    /// <summary>One pan recogniser that begins on the press itself, so a touch that never moves is a tap.</summary>
    public void InitPan()
    {
        _pan = new PanRecognizer(0f);
        _pan.OnStateUpdated.AddListener(OnPanStateUpdated, this);
        var gestures = World.Current.GetSystem<GestureSystem>();
        gestures.Add(_pan);
        gestures.ShowTouches = false;
    }

    public void LookingControl(PanRecognizer pan)
    {
        switch (pan.State)
        {
            case GestureState.Began:
                OnPlayerInput(Input_e.PAN);
                GAME.menuPickItem.HideTuto();
                action = Action_e.NONE;
                break;
            case GestureState.Executing:
                CheckIsControl(pan);
                Control(pan);
                break;
            case GestureState.Ended:
                Tap();
                break;
        }
    }

    /// <summary>A touch that has moved <see cref="SWIPE_THRESHOLD"/> pixels along either axis is a drag.</summary>
    public void CheckIsControl(PanRecognizer pan)
    {
        if (action != Action_e.NONE)
        {
            return;
        }

        var total = pan.Translation;
        if (MathF.Abs(total.X) >= SWIPE_THRESHOLD || MathF.Abs(total.Y) >= SWIPE_THRESHOLD)
        {
            action = Action_e.CONTROL;

            // The finger takes over from a turn or look still under way: it stops where it stands.
            Transform.KillTweens();
        }
    }

    /// <summary>
    /// 0.1° per pixel on a 2688-pixel-high screen, times the player's look speed; the pitch stays
    /// within 40° of the horizon. A desktop window measures against a fixed height, so resizing it
    /// does not change how far the same hand movement turns.
    /// </summary>
    public void Control(PanRecognizer pan)
    {
        if (action != Action_e.CONTROL)
        {
            return;
        }

        var s = World.Current.Screen.LookHeight / REFERENCE_HEIGHT;
        var delta = pan.DeltaTranslation;
        var up = delta.Y / s * DEGREES_PER_PIXEL;
        var right = delta.X / s * DEGREES_PER_PIXEL;
        var speed = LookSettings.Sensitivity;
        Turn(right * speed, (LookSettings.InvertY ? -up : up) * speed);
    }

    /// <summary>Turns the view <paramref name="right"/> degrees to the right and <paramref name="up"/> degrees up, the pitch held to the limit.</summary>
    public void Turn(float right, float up)
    {
        var euler = Transform.LocalEulerAngles;
        var pitch = euler.X - up;
        if (pitch < 0f)
        {
            pitch += 360f;
        }

        pitch = pitch > 180f ? MathF.Max(pitch, 360f - PITCH_LIMIT) : MathF.Min(pitch, PITCH_LIMIT);
        var yaw = euler.Y + right;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(pitch, yaw, euler.Z);
    }

    /// <summary>A strike from a key or a button: the same as a touch that did not move.</summary>
    public void KeyStrike()
    {
        if (GAME.state != Game.States.Playing || !canControl || character.mode.overrideControls)
        {
            return;
        }

        OnPlayerInput(Input_e.PAN);
        GAME.menuPickItem.HideTuto();
        action = Action_e.NONE;
        Tap();
    }

    public void Tap()
    {
        if (action != Action_e.NONE)
        {
            return;
        }

        action = Action_e.TAP;
        character.mode.Tap();
    }

    public void ResetControl() => action = Action_e.NONE;

    public void Hide()
    {
        if (!canControl)
        {
            return;
        }

        OnPlayerInput(Input_e.HOLD);
        _isHiding = true;
        action = Action_e.HIDE;
        if (GAME.map != null)
        {
            GAME.map.PlayMusicBox(true);
        }

        InvokeCallback(Character.HIDE_TIME, ReleaseMonsters, false);
        character.mode.Off();
    }

    public void Look()
    {
        if (!canControl)
        {
            return;
        }

        OnPlayerInput(Input_e.RELEASE);
        Transform.KillTweens();
        action = Action_e.NONE;
        _isHiding = false;
        CancelAllWaits();
        if (GAME.map != null)
        {
            GAME.map.PlayMusicBox(false);
            GAME.map.NotifyMonsters(false);
        }

        character.mode.On();
    }

    /// <summary>Mounts the body of the level's item.</summary>
    public void OnSetupItem()
    {
        if (character != null)
        {
            Destroy(character.GameObject);
        }

        character = Mount((int)GAME.mode, out var bare);
        if (bare)
        {
            // The item has no body of its own: the level is played, and counted, with bare hands.
            GAME.mode = Mode_e.Classic;
        }

        lCam.SetActive(GAME.mode == Mode_e.Camera);
        Look();
    }

    /// <summary>Back to the start pose, facing forward, with the bare-handed body.</summary>
    public void Reset()
    {
        if (character != null)
        {
            Destroy(character.GameObject);
        }

        character = Mount(0, out _);
        canControl = true;
        Transform.Forward = System.Numerics.Vector3.UnitZ;
        _isHiding = false;
        character.animator.SetBool(Character.LOOK, true);
        Look();
    }

    /// <summary>The pitch clamp of <see cref="Control"/> as a function: <paramref name="angle"/> kept within [from, to] around 0.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f)
        {
            angle += 360f;
        }

        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    private void OnPanStateUpdated(PanRecognizer pan)
    {
        if (GAME.state != Game.States.Playing || !canControl)
        {
            return;
        }

        if (character.mode.overrideControls)
        {
            character.mode.OnPanUpdate(pan);
            return;
        }

        LookingControl(pan);
    }

    private static void PressShown(Hush.Engine.UI.Button button)
    {
        if (button != null && button.GameObject.ActiveInHierarchy && button.Interactable)
        {
            button.Click();
        }
    }

    /// <summary>Keys and sticks turn the view as a drag does; the first frame of a turn counts as the start of a drag.</summary>
    private void KeyTurn(InputState input)
    {
        var right = Axis(input, InputAction.TurnRight) - Axis(input, InputAction.TurnLeft);
        var up = Axis(input, InputAction.LookUp) - Axis(input, InputAction.LookDown);
        var pad = input.Gamepad;
        var stick = pad.RightStick != System.Numerics.Vector2.Zero ? pad.RightStick : pad.LeftStick;
        var turnRight = (right * KEY_TURN_SPEED) + (stick.X * STICK_TURN_SPEED);
        var turnUp = (up * KEY_TURN_SPEED) + ((LookSettings.InvertY ? -stick.Y : stick.Y) * STICK_TURN_SPEED);
        if ((turnRight == 0f && turnUp == 0f) || character.mode.overrideControls)
        {
            _keyTurning = false;
            return;
        }

        if (!_keyTurning)
        {
            _keyTurning = true;
            OnPlayerInput(Input_e.PAN);
            GAME.menuPickItem.HideTuto();
            action = Action_e.CONTROL;
        }

        var dt = Time.DeltaTime;
        Turn(turnRight * dt, turnUp * dt);
    }

    private static float Axis(InputState input, InputAction action) => KeyBindings.IsHeld(input, action) ? 1f : 0f;

    private void ReleaseMonsters()
    {
        if (action == Action_e.HIDE && GAME.map != null)
        {
            GAME.map.NotifyMonsters(true);
        }
    }

    private void OnPlayerInput(Input_e input)
    {
        if (GAME.map != null)
        {
            GAME.map.OnPlayerInput(input);
        }
    }

    /// <summary>The hide control is held to hide and released to look; the interface cannot bind these from content.</summary>
    private void WireHideButton()
    {
        var bHide = GAME.menuGame.bHide;
        bHide.OnPress.AddListener(Hide, this);
        bHide.OnRelease.AddListener(Look, this);
    }

    /// <summary>The gun's aim marker and fire button go away once the level is decided; other bodies have none.</summary>
    public void HideShootCanvas()
    {
        if (character != null && character.shootCanvas != null)
        {
            character.shootCanvas.SetActive(false);
        }
    }

    /// <summary>
    /// A new body from <c>modes[index]</c> at the rig's centre. A missing body, one without a
    /// <see cref="Character"/>, or the bare-handed body itself standing in for another item falls
    /// back to bare hands (<paramref name="bare"/>) with one error naming the item.
    /// </summary>
    private Character Mount(int index, out bool bare)
    {
        var template = index >= 0 && index < modes.Length ? modes[index] : null;
        var hands = modes.Length > 0 ? modes[0] : null;
        var standIn = index != 0 && template is not null && ReferenceEquals(template, hands);
        var body = standIn ? null : Instantiate(template);
        bare = index != 0 && body == null;
        if (bare)
        {
            Log.Error($"the player has no body for item {(Mode_e)index}; bare hands instead");
            body = Instantiate(hands);
        }

        if (body == null)
        {
            Log.Error($"the bare-handed body {hands?.Path ?? "(none)"} cannot be mounted");
            return null!;
        }

        body.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        body.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return body;
    }

    private Character? Instantiate(Template? template)
    {
        var instance = template?.Instantiate(Transform);
        var body = instance != null ? instance.GetComponent<Character>() : null;
        if (instance != null && body == null)
        {
            Log.Error($"the body template {template!.Path} has no Character");
            Destroy(instance);
        }

        return body;
    }
}

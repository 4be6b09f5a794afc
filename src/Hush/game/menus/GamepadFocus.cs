using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

/// <summary>
/// Menus with a gamepad: once a pad is used, the d-pad moves a drawn focus between the controls
/// that can be reached (those above the topmost full-screen backdrop), the south button presses
/// the focused one, and left and right move a focused slider. In a level's play the south button
/// hides instead, so there the focus waits until a panel covers the room.
/// </summary>
public sealed class GamepadFocus : VLBehaviour
{
    private const float FRAME = 6f;
    private const int SORT_ORDER = 31000;

    private readonly List<Selectable> _reachable = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Image[] _frame = new Image[4];
    private Selectable? _focused;
    private GameObject _frameRoot = null!;

    /// <summary>The control the south button presses now, if any.</summary>
    public Selectable? Focused => _focused;

    protected override void Awake()
    {
        base.Awake();
        // A root canvas of its own, in screen pixels, over every other.
        _frameRoot = new GameObject("GamepadFocus");
        var scaler = _frameRoot.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        _frameRoot.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        for (var i = 0; i < 4; i++)
        {
            var side = new GameObject("Side");
            side.Transform.SetParent(_frameRoot.Transform, worldPositionStays: false);
            var rect = side.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            _frame[i] = side.AddComponent<Image>();
            _frame[i].Color = new Color(1f, 0.82f, 0.35f);
            _frame[i].RaycastTarget = false;
        }

        _frameRoot.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_frameRoot != null)
        {
            Destroy(_frameRoot);
        }
    }

    protected override void LateUpdate()
    {
        var pad = World.Current.Input.Gamepad;
        if (!pad.Used || !CollectReachable())
        {
            _focused = null;
            _frameRoot.SetActive(false);
            return;
        }

        if (_focused == null || !_reachable.Contains(_focused))
        {
            _focused = _reachable[0];
        }

        if (pad.WasPressed(GamepadButton.DpadUp))
        {
            Move(Vector2.UnitY);
        }
        else if (pad.WasPressed(GamepadButton.DpadDown))
        {
            Move(-Vector2.UnitY);
        }
        else if (pad.WasPressed(GamepadButton.DpadLeft))
        {
            Step(-1f);
        }
        else if (pad.WasPressed(GamepadButton.DpadRight))
        {
            Step(1f);
        }
        else if (pad.WasPressed(GamepadButton.South))
        {
            Press(_focused);
        }

        if (_focused != null)
        {
            DrawFrame(_focused);
        }
    }

    /// <summary>
    /// The controls on screen above the topmost backdrop, in draw order. False when none, or in
    /// open play, where the pad's buttons belong to the level.
    /// </summary>
    private bool CollectReachable()
    {
        _reachable.Clear();
        var screen = World.Current.Screen;
        var covered = false;
        foreach (var item in World.Current.GetSystem<UiSystem>().BuildDrawList())
        {
            var graphic = item.Graphic;
            if (graphic.RaycastTarget)
            {
                item.GetWorldCorners(_corners);
                if (_corners[0].X <= 0.5f && _corners[0].Y <= 0.5f && _corners[2].X >= screen.Width - 0.5f && _corners[2].Y >= screen.Height - 0.5f)
                {
                    _reachable.Clear();
                    covered = true;
                    continue;
                }
            }

            var control = graphic.GetComponent<Selectable>();
            if (control != null && control.TargetGraphic == graphic && control.IsInteractable() && !_reachable.Contains(control))
            {
                _reachable.Add(control);
            }
        }

        var openPlay = GAME.state == Game.States.Playing && !covered && GAME.menuGame.bHide.GameObject.ActiveInHierarchy;
        return !openPlay && _reachable.Count > 0;
    }

    /// <summary>To the nearest control whose centre lies that way (within 60° of it), nearer along the way first.</summary>
    private void Move(Vector2 way)
    {
        var from = Centre(_focused!);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in _reachable)
        {
            var to = Centre(control) - from;
            var along = Vector2.Dot(to, way);
            if (control == _focused || along <= 1f || along < to.Length() * 0.5f)
            {
                continue;
            }

            var score = along + (2f * MathF.Abs((to.X * way.Y) - (to.Y * way.X)));
            if (score < bestScore)
            {
                (best, bestScore) = (control, score);
            }
        }

        if (best != null)
        {
            _focused = best;
        }
    }

    /// <summary>Left and right move a slider a tenth of its range; on anything else they move the focus.</summary>
    private void Step(float direction)
    {
        if (_focused is Slider slider)
        {
            var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += direction * step;
            return;
        }

        Move(new Vector2(direction, 0f));
    }

    private static void Press(Selectable control)
    {
        switch (control)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private Vector2 Centre(Selectable control)
    {
        control.RectTransform.GetWorldCorners(_corners);
        return (_corners[0] + _corners[2]) * 0.5f;
    }

    private void DrawFrame(Selectable control)
    {
        control.RectTransform.GetWorldCorners(_corners);
        var min = Vector2.Min(_corners[0], _corners[2]) - new Vector2(FRAME);
        var max = Vector2.Max(_corners[0], _corners[2]) + new Vector2(FRAME);
        Place(_frame[0], min, new Vector2(max.X - min.X, FRAME));
        Place(_frame[1], new Vector2(min.X, max.Y - FRAME), new Vector2(max.X - min.X, FRAME));
        Place(_frame[2], min, new Vector2(FRAME, max.Y - min.Y));
        Place(_frame[3], new Vector2(max.X - FRAME, min.Y), new Vector2(FRAME, max.Y - min.Y));
        _frameRoot.SetActive(true);
    }

    private static void Place(Image side, Vector2 at, Vector2 size)
    {
        var rect = side.RectTransform;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
    }
}

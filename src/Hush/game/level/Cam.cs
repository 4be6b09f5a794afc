using System.Numerics;
using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>Holds the game camera, shakes it on impacts and keeps a lunging monster's face in the middle of the view.</summary>
public sealed class Cam : VLBehaviour
{
    private const int SHAKE_VIBRATO = 10;
    private const float SHAKE_RANDOMNESS = 90f;

    /// <summary>Share of the remaining turn made each frame at 60 frames a second while following a lunge.</summary>
    private const float FOLLOW_RATE = 0.35f;

    public Camera vlCamera = null!;
    public Transform candleCam = null!;

    private Transform? _followed;
    private Vector2 _look;

    protected override void Start()
    {
        if (GAME != null)
        {
            GAME.onStateChange.AddListener(OnStateChanged, this);
        }
    }

    protected override void LateUpdate()
    {
        if (_followed == null)
        {
            return;
        }

        var view = vlCamera.Transform;
        var parent = view.Parent;
        if (parent == null)
        {
            return;
        }

        var local = parent.InverseTransformPoint(_followed.Position) - view.LocalPosition;
        var flat = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
        if (flat < 1e-3f && MathF.Abs(local.Y) < 1e-3f)
        {
            return;
        }

        // Positive pitch looks down.
        var wanted = new Vector2(-MathF.Atan2(local.Y, flat), MathF.Atan2(local.X, local.Z)) * (180f / MathF.PI);
        var share = 1f - MathF.Pow(1f - FOLLOW_RATE, Time.DeltaTime * 60f);
        _look += (wanted - _look) * share;
        view.LocalEulerAngles = new Vector3(_look.X, _look.Y, 0f);
    }

    /// <summary>Shakes the camera's position by up to <paramref name="strength"/> units for <paramref name="time"/> seconds, fading out; shakes add up.</summary>
    public void ScreenShake(float strength, float time) =>
        vlCamera.Transform.ShakePosition(time, strength, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true);

    /// <summary>
    /// Turns the view (not the player) after <paramref name="target"/> until the level is over: a
    /// monster that came in at an angle stands beside the player's line of sight, and its lunge
    /// would otherwise end at the edge of a narrow portrait view.
    /// </summary>
    public void Follow(Transform target)
    {
        _followed = target;
        _look = Vector2.Zero;
    }

    /// <summary>Back to looking where the player looks.</summary>
    public void StopFollowing()
    {
        if (_followed == null && _look == Vector2.Zero)
        {
            return;
        }

        _followed = null;
        _look = Vector2.Zero;
        vlCamera.Transform.LocalEulerAngles = Vector3.Zero;
    }

    private void OnStateChanged(Game.States state)
    {
        // The scare's framing lasts into the lose menu and ends with the next level.
        if (state != Game.States.Lose)
        {
            StopFollowing();
        }
    }
}

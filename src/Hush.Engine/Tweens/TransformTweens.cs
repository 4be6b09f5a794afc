using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Tween shortcuts on a transform. The transform is the target: the tweens die with its object
/// and <see cref="KillTweens"/> (or <c>Tween.Kill(transform)</c>) stops them. Rotations always
/// turn the shortest way; Euler angles are in the game's convention.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        new TransformVectorTween(transform, TransformProperty.Position, end, duration);

    public static Tween TweenPositionX(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.Position, 0, end, duration);

    public static Tween TweenPositionY(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.Position, 1, end, duration);

    public static Tween TweenPositionZ(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.Position, 2, end, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        new TransformVectorTween(transform, TransformProperty.LocalPosition, end, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalPosition, 0, end, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalPosition, 1, end, duration);

    public static Tween TweenLocalPositionZ(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalPosition, 2, end, duration);

    /// <summary>Moves to <paramref name="end"/> (world) in <paramref name="count"/> jumps that rise <paramref name="height"/> above the straight path.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float height, int count, float duration) =>
        new TransformVectorTween(transform, TransformProperty.Position, -1, end, duration, height, Math.Max(1, count));

    /// <summary>As <see cref="TweenJump"/>, in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float height, int count, float duration) =>
        new TransformVectorTween(transform, TransformProperty.LocalPosition, -1, end, duration, height, Math.Max(1, count));

    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        new TransformRotationTween(transform, local: false, end, duration);

    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        new TransformRotationTween(transform, local: false, Rotations.Euler(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        new TransformRotationTween(transform, local: true, end, duration);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        new TransformRotationTween(transform, local: true, Rotations.Euler(eulerDegrees), duration);

    /// <summary>Turns so the forward axis points at <paramref name="point"/> (world, as it is when the tween starts), up leaning to world up.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 point, float duration) =>
        new TransformRotationTween(transform, point, Vector3.UnitY, duration);

    public static Tween TweenLookAt(this Transform transform, Vector3 point, Vector3 up, float duration) =>
        new TransformRotationTween(transform, point, up, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        new TransformVectorTween(transform, TransformProperty.LocalScale, end, duration);

    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        new TransformVectorTween(transform, TransformProperty.LocalScale, new Vector3(end), duration);

    public static Tween TweenScaleX(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalScale, 0, end, duration);

    public static Tween TweenScaleY(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalScale, 1, end, duration);

    public static Tween TweenScaleZ(this Transform transform, float end, float duration) => Axis(transform, TransformProperty.LocalScale, 2, end, duration);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units, <paramref name="vibrato"/>
    /// swings a second, each direction turned up to <paramref name="randomness"/> degrees from the
    /// opposite of the last; with <paramref name="fadeOut"/> the swings shrink towards the end.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As above with a strength per axis (an axis of strength 0 does not move).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TransformShakeTween.Shake(transform, TransformProperty.LocalPosition, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TransformShakeTween.Shake(transform, TransformProperty.LocalRotation, strength, duration, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TransformShakeTween.Shake(transform, TransformProperty.LocalScale, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>
    /// Pushes the local position towards <paramref name="punch"/> and lets it spring back, with
    /// <paramref name="vibrato"/> swings a second; <paramref name="elasticity"/> (0 to 1) is how far
    /// each swing goes past the start, 0 staying between the start and the punch.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TransformShakeTween.Punch(transform, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>As <see cref="PunchPosition"/>, on the local rotation, in degrees.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TransformShakeTween.Punch(transform, TransformProperty.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>As <see cref="PunchPosition"/>, on the local scale.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TransformShakeTween.Punch(transform, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    private static Tween Axis(Transform transform, TransformProperty property, int axis, float end, float duration) =>
        new TransformVectorTween(transform, property, axis, new Vector3(end), duration, 0f, 0);
}

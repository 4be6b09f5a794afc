/*
 * Supplies the per-type arithmetic that Tween.To hands to its value tweens as delegates, and the
 * one-axis read and replace that let TransformVectorTween drive a single component.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>Unclamped interpolation and addition of the value types tweens know, as static methods (cached delegates).</summary>
internal static class TweenMath
{
    /// <summary>
    /// Progress beyond 1 extrapolates, as overshooting eases and incremental loops need: 2 to 5 at
    /// 2 gives 8.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);

    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public static float Add(float a, float b) => a + b;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public static Color Add(Color a, Color b) => a + b;

    /// <summary>
    /// Every axis but 0 and 1 reads Z, so -1 (all axes) must be handled before calling.
    /// </summary>
    public static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Changes a copy, so the caller must write the result back.
    /// </summary>
    public static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}

using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A shake or a punch of a transform's local position, local rotation (Euler degrees) or scale.
/// Both are a row of offsets visited in turn, from no offset back to no offset: a shake's are
/// random (each direction turned from the opposite of the last by up to the randomness, in degrees),
/// a punch's swing along the punch vector and die down. The offset is added to the current value
/// and the last one taken off first, so shakes run alongside each other and alongside moves.
/// </summary>
internal sealed class TransformShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformProperty _property;
    private readonly bool _punch;
    private readonly Vector3 _strength;
    private readonly Vector3 _mask;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;
    private Vector3 _applied;

    private TransformShakeTween(
        Transform transform,
        TransformProperty property,
        bool punch,
        Vector3 strength,
        float duration,
        int vibrato,
        float randomness,
        bool fadeOut)
        : base(TweenSystem.For(transform), transform, duration)
    {
        _transform = transform;
        _property = property;
        _punch = punch;
        _strength = Finite(strength);
        _mask = new Vector3(_strength.X != 0f ? 1f : 0f, _strength.Y != 0f ? 1f : 0f, _strength.Z != 0f ? 1f : 0f);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _fadeOut = fadeOut;

        // Vibrato is swings per second of the pass.
        var swings = (int)MathF.Round(Math.Max(0, vibrato) * Duration, MidpointRounding.AwayFromZero);
        _points = new Vector3[Math.Max(1, swings)];
        SetEase(Ease.Linear);
    }

    protected override bool SupportsIncremental => false;

    public static TransformShakeTween Shake(Transform transform, TransformProperty property, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        return new TransformShakeTween(transform, property, punch: false, strength, duration, vibrato, randomness, fadeOut);
    }

    public static TransformShakeTween Punch(Transform transform, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = new TransformShakeTween(transform, property, punch: true, punch, duration, vibrato, 0f, fadeOut: true);
        tween.FillPunch(float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f);
        return tween;
    }

    protected override void Begin()
    {
        _applied = Vector3.Zero;
    }

    protected override void BeginLoop(int loop)
    {
        if (!_punch)
        {
            FillShake();
        }
    }

    protected override void Apply(float position, float linear)
    {
        var offset = Sample(position);
        switch (_property)
        {
            case TransformProperty.LocalPosition:
                _transform.LocalPosition = _transform.LocalPosition - _applied + offset;
                break;
            case TransformProperty.LocalRotation:
                _transform.LocalRotation = _transform.LocalRotation * Quaternion.Inverse(Rotations.Euler(_applied)) * Rotations.Euler(offset);
                break;
            default:
                _transform.LocalScale = _transform.LocalScale - _applied + offset;
                break;
        }

        _applied = offset;
    }

    private void FillPunch(float elasticity)
    {
        var n = _points.Length;
        for (var i = 0; i < n; i++)
        {
            var amplitude = (float)(n - i) / n;
            var side = (i & 1) == 0 ? 1f : -elasticity;
            _points[i] = _strength * (side * amplitude);
        }
    }

    private Vector3 Sample(float position)
    {
        var segments = _points.Length + 1;
        var x = MathEx.Clamp01(position) * segments;
        var i = (int)x;
        if (i >= segments)
        {
            return Vector3.Zero;
        }

        var f = x - i;
        if (_punch)
        {
            f = f * f * (3f - (2f * f));
        }

        var a = i == 0 ? Vector3.Zero : _points[i - 1];
        var b = i < _points.Length ? _points[i] : Vector3.Zero;
        return a + ((b - a) * f);
    }

    private void FillShake()
    {
        if (_mask == Vector3.Zero)
        {
            Array.Clear(_points);
            return;
        }

        var random = Random;
        var n = _points.Length;
        var dir = Masked(RandomUnit(random));
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                dir = Masked(Turn(-dir, random));
            }

            var fade = _fadeOut ? (float)(n - i) / n : 1f;
            _points[i] = dir * _strength * fade;
        }
    }

    private Vector3 Turn(Vector3 dir, GameRandom random)
    {
        var axis = Vector3.Cross(dir, RandomUnit(random));
        if (axis.LengthSquared() < 1e-6f)
        {
            axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        var angle = random.Range(-_randomness, _randomness) * Rotations.Deg2Rad;
        return Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }

    /// <summary>A direction within the axes the strength names, so a one-axis shake always swings at full strength.</summary>
    private Vector3 Masked(Vector3 dir)
    {
        var m = dir * _mask;
        if (m.LengthSquared() > 1e-6f)
        {
            return Vector3.Normalize(m);
        }

        return Vector3.Normalize(_mask);
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}

using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A turn of a transform to a rotation (world or local) or towards a point, always the shortest way:
/// the turn from start to end is one axis and an angle of at most 180°, scaled by the eased progress.
/// </summary>
internal sealed class TransformRotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly bool _lookAt;
    private readonly Vector3 _lookPoint;
    private readonly Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _axis = Vector3.UnitY;
    private float _angle;

    public TransformRotationTween(Transform transform, bool local, Quaternion end, float duration)
        : base(TweenSystem.For(transform), transform, duration)
    {
        _transform = transform;
        _local = local;
        _end = end;
    }

    /// <summary>A world turn so that the forward axis points at <paramref name="point"/>, as seen when the tween starts.</summary>
    public TransformRotationTween(Transform transform, Vector3 point, Vector3 up, float duration)
        : this(transform, local: false, Quaternion.Identity, duration)
    {
        _lookAt = true;
        _lookPoint = point;
        _up = up;
    }

    protected override void Begin()
    {
        _start = Read();
        if (_lookAt)
        {
            var dir = _lookPoint - _transform.Position;
            _end = dir.LengthSquared() < 1e-12f ? _start : Rotations.LookRotation(dir, _up);
        }
        else if (IsRelative)
        {
            _end = _start * _end;
        }

        _end = Quaternion.Normalize(_end);

        // start * delta = end; a delta with a negative w is the long way round.
        var delta = Quaternion.Normalize(Quaternion.Inverse(_start) * _end);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        var s = MathF.Sqrt(1f - (w * w));
        _axis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    protected override void Apply(float position, float linear)
    {
        var q = position == 1f ? _end
            : position == 0f ? _start
            : _start * Quaternion.CreateFromAxisAngle(_axis, _angle * position);
        if (_local)
        {
            _transform.LocalRotation = q;
        }
        else
        {
            _transform.Rotation = q;
        }
    }

    private Quaternion Read() => _local ? _transform.LocalRotation : _transform.Rotation;
}

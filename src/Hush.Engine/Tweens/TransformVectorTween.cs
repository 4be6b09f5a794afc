using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A move or scale of a transform, of the whole vector or one axis (the other axes are left to
/// whatever else drives them), optionally as a series of jumps: the path from start to end follows
/// the ease, and each jump adds a parabola of the given height over the pass's linear time.
/// </summary>
internal sealed class TransformVectorTween : Tween
{
    private const int AllAxes = -1;

    private readonly Transform _transform;
    private readonly TransformProperty _property;
    private readonly int _axis;
    private readonly float _jumpHeight;
    private readonly int _jumpCount;
    private Vector3 _start;
    private Vector3 _end;

    public TransformVectorTween(Transform transform, TransformProperty property, Vector3 end, float duration)
        : this(transform, property, AllAxes, end, duration, 0f, 0)
    {
    }

    public TransformVectorTween(Transform transform, TransformProperty property, int axis, Vector3 end, float duration, float jumpHeight, int jumpCount)
        : base(TweenSystem.For(transform), transform, duration)
    {
        _transform = transform;
        _property = property;
        _axis = axis;
        _end = end;
        _jumpHeight = float.IsFinite(jumpHeight) ? jumpHeight : 0f;
        _jumpCount = Math.Max(0, jumpCount);
    }

    protected override void Begin()
    {
        _start = Read();
        if (IsRelative)
        {
            _end += _start;
        }
    }

    protected override void Apply(float position, float linear)
    {
        var v = position == 1f ? _end : position == 0f ? _start : TweenMath.Lerp(_start, _end, position);
        if (_jumpCount > 0)
        {
            var f = linear * _jumpCount;
            f -= MathF.Floor(f);
            v.Y += _jumpHeight * 4f * f * (1f - f);
        }

        if (_axis != AllAxes)
        {
            v = TweenMath.With(Read(), _axis, TweenMath.Get(v, _axis));
        }

        Write(v);
    }

    private Vector3 Read() => _property switch
    {
        TransformProperty.Position => _transform.Position,
        TransformProperty.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (_property)
        {
            case TransformProperty.Position:
                _transform.Position = v;
                break;
            case TransformProperty.LocalPosition:
                _transform.LocalPosition = v;
                break;
            default:
                _transform.LocalScale = v;
                break;
        }
    }
}

/*
 * Animates a value of type T by reading it through a getter and writing each frame's result
 * through a setter. Begin captures the start and must run before Apply, which uses both endpoints.
 */
namespace Hush.Engine;

/// <summary>A tween of any value through a getter and a setter, with the type's own interpolation.</summary>
internal sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private T _start;
    private T _end;

    public ValueTween(
        TweenSystem system,
        object? target,
        Func<T> getter,
        Action<T> setter,
        T end,
        float duration,
        Func<T, T, float, T> lerp,
        Func<T, T, T> add)
        : base(system, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _add = add;
        _end = end;
    }

    /// <summary>
    /// A relative tween holds an offset in _end until this point, so start 3 and end 2 run from 3
    /// to 5.
    /// </summary>
    protected override void Begin()
    {
        _start = _getter();
        if (IsRelative)
        {
            _end = _add(_start, _end);
        }
    }

    /// <summary>
    /// Exact 0 and 1 bypass the interpolation, so the endpoints land without rounding error.
    /// </summary>
    protected override void Apply(float position, float linear) =>
        _setter(position == 1f ? _end : position == 0f ? _start : _lerp(_start, _end, position));
}

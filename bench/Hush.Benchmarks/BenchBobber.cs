using System.Numerics;
using Hush.Engine;

namespace Hush.Benchmarks;

/// <summary>Bobs its object up and down in the fixed step.</summary>
public sealed class BenchBobber : Component
{
    public float phase;
    private float _t;

    protected internal override void FixedUpdate()
    {
        _t += Time.FixedDeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + (MathF.Sin(_t + phase) * 0.01f), p.Z);
    }
}

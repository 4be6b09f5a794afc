using System.Numerics;
using Hush.Engine;

namespace Hush.Benchmarks;

/// <summary>Reads the settled pose in the after-update step.</summary>
public sealed class BenchFollower : Component
{
    public Vector3 seen;

    protected internal override void LateUpdate() => seen = Transform.Position;
}

using System.Numerics;
using Hush.Engine;

namespace Hush.Benchmarks;

/// <summary>Turns its object in the frame step.</summary>
public sealed class BenchSpinner : Component
{
    public float speed;

    protected internal override void Update() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
}

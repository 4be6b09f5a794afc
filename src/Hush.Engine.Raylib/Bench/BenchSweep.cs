using System.Numerics;

namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>Turns the bench camera slowly left and right (and a little up and down), as a player looks around.</summary>
internal sealed class BenchSweep : Component
{
    protected internal override void Update()
    {
        var t = GameObject.World.Time.Time;
        Transform.EulerAngles = new Vector3(4f + (5f * MathF.Sin(t * 0.37f)), 40f * MathF.Sin(t * 0.5f), 0f);
    }
}

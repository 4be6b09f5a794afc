using Hush.Engine;

namespace Hush.Tests.Game;

/// <summary>Allocates a little every frame, as a careless component would.</summary>
public sealed class Litterbug : Component
{
    public object? last;

    protected override void Update() => last = new byte[16];
}

namespace Hush.Engine.Tests.Templates;

/// <summary>A plain class set from a JSON object.</summary>
public sealed class FixtureStats
{
    public int hp;
    public float speed;
}

namespace Hush.Engine.Tests.Templates;

/// <summary>Its setter refuses every value, so building an instance fails half way.</summary>
public sealed class FixtureExploding : Component
{
    public int Value
    {
        get => 0;
        set => throw new InvalidOperationException("no value is good enough");
    }
}

/*
 * Light that logs its creation in FixtureBrain's list and can point back to a brain.
 */
namespace Hush.Engine.Tests.Templates;

public sealed class FixtureLight : Component
{
    public float intensity = 1f;
    public Color color;
    public FixtureBrain? owner;

    protected internal override void Awake() => FixtureBrain.AwakeLog.Add($"light {GameObject.Name}");
}

/*
 * Component that an override adds to one nested crawler's eyes.
 */
namespace Hush.Engine.Tests.Templates;

public sealed class FixtureEyes : Component
{
    public bool open = true;
    public FixtureLight? glow;
}

/*
 * Checks that an event which outlives the owners of its listeners neither calls nor hoards the
 * listeners of destroyed owners.
 */
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class UiEventTests : WorldTest
{
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void Listeners_of_destroyed_owners_are_skipped_and_do_not_pile_up_on_a_long_lived_event()
    {
        var longLived = new UiEvent<int>();
        var heard = new List<int>();

        // One listener per "level", each owned by an object that is destroyed when the level ends.
        for (var level = 0; level < 50; level++)
        {
            var owner = new GameObject("level").AddComponent<Owner>();
            longLived.AddListener(heard.Add, owner);
            EngineObject.Destroy(owner.GameObject);
            Host.StepFrame();
        }

        longLived.Invoke(7);
        Assert.Empty(heard);
        // One leftover is tolerated because the last owner dies after the loop's final
        // AddListener; a count near 50 would mean dead listeners are kept.
        Assert.True(longLived.ListenerCount <= 1, $"{longLived.ListenerCount} listeners kept");

        var live = new GameObject("live").AddComponent<Owner>();
        longLived.AddListener(heard.Add, live);
        longLived.Invoke(8);
        // The 7 was never heard, so the list holds just the live owner's 8.
        Assert.Equal(new[] { 8 }, heard);
    }
}

/*
 * Tests a constraint that places its carrier at the weighted mean of its source transforms. One
 * long scenario changes sources, weights and the active flag, stepping a frame after each change
 * and reading the carrier's position. The steps build on each other, so their order matters.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Effects;

[Collection("World")]
public sealed class PositionConstraintTests : WorldTest
{
    [Fact]
    public void CarrierFollowsTheWeightedAverageOfItsLiveSourcesWhileActive()
    {
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(0, 0, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(4, 0, 8);
        var carrier = new GameObject("MusicBox");
        carrier.Transform.Position = new Vector3(-1, -1, -1);
        var constraint = carrier.AddComponent<PositionConstraint>();
        constraint.AddSource(new ConstraintSource(a.Transform, 1f));
        constraint.AddSource(new ConstraintSource(b.Transform, 3f));

        // Sources alone move nothing; the constraint has not been made active yet.
        Host.StepFrame();
        Assert.Equal(new Vector3(-1, -1, -1), carrier.Transform.Position);

        constraint.constraintActive = true;
        Host.StepFrame();
        // Weights 1 and 3 give x = (0 × 1 + 4 × 3) / 4 = 3 and z = (8 × 3) / 4 = 6.
        Assert.Equal(new Vector3(3, 0, 6), carrier.Transform.Position);

        // A source that moves during the frame is followed the same frame; a destroyed one drops out.
        b.Transform.Position = new Vector3(8, 0, 0);
        Host.StepFrame();
        Assert.Equal(new Vector3(6, 0, 0), carrier.Transform.Position);
        EngineObject.DestroyImmediate(b);
        Host.StepFrame();
        // Only A at the origin still counts, and the sum is divided by its weight alone.
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);

        // Removes A and leaves the entry of the destroyed B. It is still in the count of 1 below,
        // but with no live source the carrier keeps its last position.
        constraint.RemoveSource(0);
        a.Transform.Position = new Vector3(5, 5, 5);
        Host.StepFrame();
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);
        Assert.Equal(1, constraint.SourceCount);

        constraint.constraintActive = false;
        // A live source at (5, 5, 5) is back in the slot, so only the inactive flag holds the
        // carrier still.
        constraint.SetSource(0, new ConstraintSource(a.Transform));
        Host.StepFrame();
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);
    }
}

/*
 * These tests check when trigger volumes report enter and exit, and to which object. Each places a
 * volume and a partner, moves or switches one of them, advances by fixed steps and compares the
 * names that a recorder has heard. The rule throughout is one enter per unbroken overlap: staying
 * inside adds nothing, and a new enter needs a separation or a switch-off first. Events for a
 * volume below a Rigidbody arrive at the body's object; without a body they arrive at the
 * collider's own.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Physics;

[Collection("World")]
public sealed class TriggerContactTests : WorldTest
{
    [Fact]
    public void KinematicMoverEntersOncePerOverlapAndAgainAfterLeaving()
    {
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.GameObject.AddComponent<ContactRecorder>();
        var mover = PhysicsScene.Capsule("Monster", new Vector3(-5, 0, 0), 0.5f, 2f, kinematic: true);
        var moverLog = mover.GameObject.AddComponent<ContactRecorder>();

        // Walk through the volume at 5 units per second, stay out, then come back in.
        void Walk(float toX, int steps)
        {
            // The start is read once, because the mover's position changes inside the loop. At i
            // == steps the fraction is 1, so the walk ends on toX.
            var from = mover.Position.X;
            for (var i = 1; i <= steps; i++)
            {
                mover.MovePosition(new Vector3(from + ((toX - from) * i / steps), 0, 0));
                World.StepFixed();
            }
        }

        // The volume reaches x = -1 and the capsule has radius 0.5, so overlap starts near x =
        // -1.5 and the walk ends well inside.
        Walk(0f, 50);
        Assert.Equal(new[] { "Monster" }, volumeLog.Enters);
        Assert.Equal(new[] { "Volume" }, moverLog.Enters);

        // Standing still inside must bring neither a second enter nor an exit.
        World.StepFixed(30);
        Assert.Single(volumeLog.Enters);
        Assert.Empty(volumeLog.Exits);

        // Leaving takes the mover past x = 1.5, where the overlap ends and the exit is due.
        Walk(5f, 50);
        Assert.Equal(new[] { "Monster" }, volumeLog.Exits);
        Assert.Single(volumeLog.Enters);

        Walk(0f, 50);
        Assert.Equal(2, volumeLog.Enters.Count);
        Assert.Equal(2, moverLog.Enters.Count);
    }

    [Fact]
    public void VolumeEnabledInPlaceFindsWhatItTouchesEachTimeItIsSwitchedOn()
    {
        // A stun-gun volume on a body's child, switched on and off while a monster stands in it.
        var rig = new GameObject("Character");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        // The recorder sits on the body's object, not on the child that holds the volume, so it
        // hears only what is passed up to the body.
        var rigLog = rig.AddComponent<ContactRecorder>();
        var hand = new GameObject("Volume");
        hand.Transform.SetParent(rig.Transform);
        var volume = hand.AddComponent<SphereCollider>();
        volume.radius = 1.5f;
        volume.isTrigger = true;
        // Switched off before the first step, so no overlap is known when it is enabled later.
        volume.Enabled = false;
        PhysicsScene.Capsule("Monster", new Vector3(0, 0, 1), 0.5f, 2f, kinematic: true);

        World.StepFixed(3);
        Assert.Empty(rigLog.Enters);

        // Nothing moves here: the monster, 1 unit away, is already within the combined reach of
        // 1.5 + 0.5. Enabling alone has to start the pair.
        volume.Enabled = true;
        World.StepFixed();
        Assert.Equal(new[] { "Monster" }, rigLog.Enters);
        World.StepFixed(10);
        Assert.Single(rigLog.Enters);

        // Switching off counts as leaving: the exit comes in the next step, and that clears the
        // way for the second enter.
        volume.Enabled = false;
        World.StepFixed();
        Assert.Equal(new[] { "Monster" }, rigLog.Exits);

        volume.Enabled = true;
        World.StepFixed();
        Assert.Equal(2, rigLog.Enters.Count);
    }

    [Fact]
    public void TriggerCarriedByAnAnimatedChildUsesItsCurrentPose()
    {
        // No body on the hand's side: the arm moves it by its local position, as an animation does.
        var body = new GameObject("Body");
        var arm = new GameObject("Hand");
        arm.Transform.SetParent(body.Transform);
        var hand = arm.AddComponent<SphereCollider>();
        hand.radius = 0.3f;
        hand.isTrigger = true;
        var handLog = arm.AddComponent<ContactRecorder>();
        PhysicsScene.Capsule("Monster", new Vector3(0, 0, 3), 0.5f, 2f, kinematic: true);

        World.StepFixed(2);
        Assert.Empty(handLog.Enters);

        // Only the transform is written, with no call to physics, so the step has to read the pose
        // itself. The hand now reaches 2.4 + 0.3 = 2.7, past the monster's near side at 2.5;
        // before the move it reached only 0.3.
        arm.Transform.LocalPosition = new Vector3(0, 0, 2.4f);
        World.StepFixed();
        Assert.Equal(new[] { "Monster" }, handLog.Enters);
    }

    [Fact]
    public void DestroyedPartnerEndsThePairWithoutReportingItself()
    {
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var monster = PhysicsScene.Ball("Monster", Vector3.Zero, kinematic: true);
        World.StepFixed();
        Assert.Single(log.Enters);

        EngineObject.Destroy(monster.GameObject);
        World.StepFixed(2);
        // Destruction ends the pair without an exit, as the partner no longer exists to be named,
        // and the pair must also leave the table.
        Assert.Empty(log.Exits);
        Assert.Equal(0, World.GetSystem<PhysicsSystem>().TriggerPairCount);
    }

    /// <summary>
    /// Both balls overlap the volume from the first step. The handler disables the volume on the
    /// first report, yet the second report of that step must still arrive, and the later steps must
    /// add none.
    /// </summary>
    [Fact]
    public void HandlerThatDisablesItsVolumeStillHearsEveryoneItTouchedInThatStep()
    {
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(6, 2, 2), trigger: true);
        var killer = volume.GameObject.AddComponent<DisableOnEnter>();
        PhysicsScene.Ball("A", new Vector3(-2, 0, 0), kinematic: true);
        PhysicsScene.Ball("B", new Vector3(2, 0, 0), kinematic: true);

        World.StepFixed(3);

        // Sorted before comparing, so the test does not depend on which ball is reported first.
        Assert.Equal(new[] { "A", "B" }, killer.Seen.Order().ToArray());
        Assert.False(volume.Enabled);
    }

    private sealed class DisableOnEnter : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            Seen.Add(other.GameObject.Name);
            GetComponent<Collider>()!.Enabled = false;
        }
    }
}

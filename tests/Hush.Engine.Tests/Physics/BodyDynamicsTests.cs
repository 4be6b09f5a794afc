/*
 * These tests run rigid bodies through whole fixed steps and check the motion that results:
 * bouncing, fast flight, kinematic switching, pushing, resting, non-finite input and
 * repeatability. Each one builds its scene with PhysicsScene, acts on a body by force, velocity or
 * MovePosition, advances with StepFixed, then reads the body back. Where contact reports matter, a
 * ContactRecorder on the object collects them. The expected numbers rest on a fixed step of 0.02
 * seconds and a gravity of 9.81.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Physics;

[Collection("World")]
public sealed class BodyDynamicsTests : WorldTest
{
    /// <summary>
    /// Kinetic plus potential energy per unit of mass, with height counted from where a ball of
    /// this radius rests on the floor, so a still ball on the ground scores zero. Spin is left out.
    /// </summary>
    private static float Energy(Rigidbody rb, float radius)
    {
        var v = rb.Velocity;
        return (0.5f * v.LengthSquared()) + (9.81f * (rb.Position.Y - radius));
    }

    [Fact]
    public void BallThrownAtAWallBouncesBackRollsAndComesToRest()
    {
        PhysicsScene.Floor();
        // The wall is 1 thick and centred on x = 10.5, so its near face is at x = 10 and a ball of
        // radius 0.5 touches it with its centre at 9.5.
        var wall = PhysicsScene.Box("Wall", new Vector3(10.5f, 5, 0), new Vector3(1, 10, 10));
        wall.bounciness = 0.5f;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 1.5f, 0), radius: 0.5f, bounciness: 0.6f);
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        ball.AddForce(new Vector3(12, 3, 0), ForceMode.VelocityChange);

        // The first step is compared with this value, so it has to include the throw already: 0.5
        // * (144 + 9) + 9.81 * 1 = 86.31.
        var start = Energy(ball, 0.5f);
        var previous = start;
        var maxX = float.MinValue;
        var bouncedBack = false;
        // Sleep ends the loop early; 1500 steps, or 30 seconds, is the limit for a ball that keeps
        // moving.
        for (var i = 0; i < 1500 && !ball.IsSleeping; i++)
        {
            World.StepFixed();
            maxX = MathF.Max(maxX, ball.Position.X);
            bouncedBack |= ball.Velocity.X < -3f;
            var e = Energy(ball, 0.5f);
            // Each step is compared with the one before it, not with the start, so a late gain is
            // caught even after much energy is lost. The slack is one percent of the start, about
            // 0.86.
            Assert.True(e <= previous + (0.01f * start), $"energy rose from {previous} to {e} at step {i}");
            previous = e;
        }

        Assert.True(bouncedBack);
        Assert.True(maxX <= 9.5f + 0.02f, $"the ball went {maxX - 9.5f} into the wall");
        Assert.True(ball.IsSleeping, "the ball never came to rest");
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.True(ball.Position.X < 9f);

        // One report for the wall, with the normal pushing the ball back, and the floor's.
        var hits = log.Collisions.Where(c => c.Other == "Wall").ToList();
        Assert.Single(hits);
        // The normal points from the other object towards the one that hears the report, here back
        // along negative X.
        Assert.True(hits[0].Contact.Normal.X < -0.9f);
        // The sign shows that this is the listener's approach speed before the bounce; the
        // velocity afterwards points the other way.
        Assert.True(hits[0].RelativeVelocity.X > 5f);
        Assert.Contains(log.Collisions, c => c.Other == "Floor");
    }

    [Fact]
    public void FastBulletFliesAndStopsAtAThinWallInsteadOfPassingThrough()
    {
        // Without gravity the bullet stays on the Z axis, so only the wall can stop it.
        World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        // The wall fills z = 59.9 to 60.1. At 16 units a step the bullet would be at 48 and then
        // at 64, never overlapping the wall at the end of a step, so the path between has to be
        // tested.
        PhysicsScene.Box("Target", new Vector3(0, 0, 60), new Vector3(4, 4, 0.2f));
        var bullet = PhysicsScene.Ball("Bullet", Vector3.Zero, radius: 0.1f);
        var log = bullet.GameObject.AddComponent<ContactRecorder>();
        bullet.AddForce(new Vector3(0, 0, 40000));

        World.StepFixed();
        // A force of 40000 over 0.02 seconds gives 800 at a mass of 1. The position uses the new
        // velocity within the same step: 800 * 0.02 = 16.
        Assert.Equal(800f, bullet.Velocity.Z, 1);
        Assert.Equal(16f, bullet.Position.Z, 1);

        World.StepFixed(10);
        Assert.True(bullet.Position.Z < 60f, $"the bullet passed the wall: z = {bullet.Position.Z}");
        Assert.Contains(log.Collisions, c => c.Other == "Target");
    }

    [Fact]
    public void SwitchingBetweenKinematicAndDynamicHoldsAndReleasesTheBody()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 10, 0));
        // Ten steps of falling give the body a speed of about -1.96, so the switch to kinematic
        // has something to cancel.
        World.StepFixed(10);
        Assert.True(ball.Velocity.Y < -1f);

        ball.IsKinematic = true;
        var held = ball.Position;
        World.StepFixed(10);
        Assert.Equal(held, ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        // A kinematic body reaches its target in the next step and reports the speed that took: 1
        // unit in 0.02 seconds is 50.
        ball.MovePosition(held + new Vector3(1, 0, 0));
        World.StepFixed();
        Assert.Equal(held + new Vector3(1, 0, 0), ball.Position);
        Assert.Equal(50f, ball.Velocity.X, 3);

        // The 50 from the kinematic move must not carry over into free motion. Only the new push
        // and one step of gravity remain: -2 - 0.1962 = -2.1962.
        ball.IsKinematic = false;
        ball.AddForce(new Vector3(0, -2, 0), ForceMode.VelocityChange);
        World.StepFixed();
        Assert.Equal(-2f - (9.81f * 0.02f), ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Velocity.X, 3);
    }

    /// <summary>
    /// MovePosition on a non-kinematic body must respect obstacles. The wall's face is at z = 5, so
    /// a capsule of radius 0.5 should stop near 4.5, although 100 free steps of 0.14 would carry it
    /// to 14. The lower bound of 4.3 proves that it got to the wall.
    /// </summary>
    [Fact]
    public void PhysicsAwareMoveIsStoppedByAWall()
    {
        World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        PhysicsScene.Box("Wall", new Vector3(0, 0, 5.5f), new Vector3(10, 10, 1));
        var monster = PhysicsScene.Capsule("Monster", Vector3.Zero, 0.5f, 2f, kinematic: false);
        monster.useGravity = false;

        // 7 units per second towards the wall, as a monster walks.
        for (var i = 0; i < 100; i++)
        {
            // The target is taken from the current position, so a blocked body is asked for the
            // same 0.14 again and the request never runs further ahead.
            monster.MovePosition(monster.Position + (Vector3.UnitZ * 7f * 0.02f));
            World.StepFixed();
        }

        Assert.InRange(monster.Position.Z, 4.3f, 4.51f);
    }

    [Fact]
    public void WalkingKinematicBodyWakesAndPushesARestingBallAndHearsOfIt()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 3));
        // The ball has to be asleep before the walker exists, or the test would not show that a
        // kinematic body wakes it.
        World.StepFixed(60);
        Assert.True(ball.IsSleeping);

        // The capsule sits on a child of the monster's body: the report names the body's object.
        var monster = new GameObject("Monster") { Tag = "Monster" };
        monster.Transform.Position = new Vector3(0, 1.01f, 0);
        var rb = monster.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var skin = new GameObject("Skin");
        // Keeping the local offset of zero puts the capsule on the monster; keeping the world
        // position would leave it at the origin.
        skin.Transform.SetParent(monster.Transform, worldPositionStays: false);
        var capsule = skin.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        var monsterLog = monster.AddComponent<ContactRecorder>();
        for (var i = 0; i < 50; i++)
        {
            // 0.1 a step is 5 units per second. The two radii add up to 1, so the capsule meets
            // the ball at z = 3 when it reaches z = 2, after about 20 of the 50 steps.
            rb.MovePosition(monster.Transform.Position + new Vector3(0, 0, 0.1f));
            World.StepFixed();
        }

        // The ball may have gone back to sleep by now, but only if it was pushed to z = 5 or
        // beyond.
        Assert.False(ball.IsSleeping && ball.Position.Z < 5f);
        Assert.True(ball.Position.Z > monster.Transform.Position.Z + 0.95f, $"ball at {ball.Position}, monster at {monster.Transform.Position}");
        Assert.Contains(ballLog.Collisions, c => c.Other == "Monster");
        Assert.Contains(monsterLog.Collisions, c => c.Other == "Ball");
    }

    [Fact]
    public void CapsulesAndSpheresPushEachOtherApartAndRest()
    {
        PhysicsScene.Floor();
        var a = PhysicsScene.Capsule("A", new Vector3(-3, 1, 0), 0.5f, 2f, kinematic: false);
        var b = PhysicsScene.Capsule("B", new Vector3(3, 1, 0), 0.5f, 2f, kinematic: false);
        // With rotation frozen the capsules stay upright, so a centre height of 1, half their
        // length, is the right resting height.
        a.freezeRotation = true;
        b.freezeRotation = true;
        a.Velocity = new Vector3(4, 0, 0);
        b.Velocity = new Vector3(-4, 0, 0);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0.1f, 6, 0));

        World.StepFixed(400);

        // Two radii of 0.5 keep the centres 1 apart; 0.02 of overlap is allowed.
        Assert.True(b.Position.X - a.Position.X >= 1f - 0.02f, $"capsules overlap: {a.Position} {b.Position}");
        Assert.Equal(1f, a.Position.Y, 1);
        Assert.Equal(1f, b.Position.Y, 1);
        Assert.True(ball.Position.Y > 0.45f);
        Assert.True(Vector3.Distance(ball.Position, a.Position) > 0.95f || Vector3.Distance(ball.Position, b.Position) > 0.95f);
    }

    [Fact]
    public void DynamicBoxFallsAndRestsFlatOnTheFloor()
    {
        PhysicsScene.Floor();
        var piece = PhysicsScene.Box("Piece", new Vector3(0, 3, 0), new Vector3(1, 0.5f, 2));
        // The box is only a static collider until a body is added to its object.
        var rb = piece.GameObject.AddComponent<Rigidbody>();
        // A turn about the vertical axis leaves the bottom face level, so the centre should settle
        // at half the height, 0.25.
        piece.Transform.Rotation = Rotations.Euler(0, 30, 0);

        World.StepFixed(300);

        Assert.Equal(0.25f, rb.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    /// <summary>
    /// Each string selects a case in the test's switch; MoveRotation is handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string> NonFiniteCalls => new() { "MovePosition", "AddForce", "Velocity", "AngularVelocity", "MoveRotation" };

    [Theory]
    [MemberData(nameof(NonFiniteCalls))]
    public void NonFiniteValuesFromGameCodeAreRefusedWithOneErrorNamingTheObject(string call)
    {
        var ball = PhysicsScene.Ball("Crawler", new Vector3(1, 2, 3));
        // With gravity off nothing else moves the ball, so its position can be compared exactly.
        ball.useGravity = false;
        var nan = new Vector3(float.NaN, 0, 0);
        switch (call)
        {
            case "MovePosition": ball.MovePosition(nan); break;
            case "AddForce": ball.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse); break;
            case "Velocity": ball.Velocity = nan; break;
            case "AngularVelocity": ball.AngularVelocity = nan; break;
            default: ball.MoveRotation(new Quaternion(float.NaN, 0, 0, 1)); break;
        }

        // Several steps run before the log is read, so an error repeated on each step would break
        // the count of one.
        World.StepFixed(3);

        var errors = LogSink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Crawler", errors[0].Message);
        Assert.Equal(new Vector3(1, 2, 3), ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    /// <summary>
    /// Each run resets the world and makes a new generator with the same seeds, then the final
    /// positions are compared for exact equality, with no tolerance. Anything that depends on
    /// leftover state or unordered iteration would show here.
    /// </summary>
    [Fact]
    public void SameSceneGivesTheSameRun()
    {
        static Vector3[] Run()
        {
            var world = World.Reset(seed: 7);
            PhysicsScene.Floor();
            var rng = new GameRandom(3);
            var balls = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Heights rise by 1, the diameter of a ball, so no two overlap at the start
                // whatever x and z are drawn.
                var b = PhysicsScene.Ball($"B{i}", new Vector3(rng.Range(-2f, 2f), 1 + i, rng.Range(-2f, 2f)), bounciness: 0.3f);
                balls.Add(b);
            }

            world.StepFixed(200);
            return balls.Select(b => b.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}

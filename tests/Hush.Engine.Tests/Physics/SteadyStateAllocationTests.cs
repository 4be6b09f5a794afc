/*
 * These tests check that the per-frame work of physics, animation and effects allocates no managed
 * memory once it is warm. Each builds a busy scene, runs it until buffers have grown and code is
 * compiled, then reads the thread's allocation counter around a second run. The systems are called
 * directly in the measured part, so other work of the world does not count.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Physics;

[Collection("World")]
public sealed class SteadyStateAllocationTests : WorldTest
{
    [Fact]
    public void PhysicsStepAllocatesNothingOnceWarm()
    {
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(0, 5, 12), new Vector3(30, 10, 1));
        var volume = PhysicsScene.Box("Volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        volume.GameObject.AddComponent<ContactRecorder>();
        var physics = World.GetSystem<PhysicsSystem>();
        // Sleeping bodies would drop out of the work, and the measured run might then cover an
        // idle scene.
        physics.AllowSleep = false;
        for (var i = 0; i < 20; i++)
        {
            // Lays the balls out in four layers of five: ball 7 goes to x = 0, y = 2, z = 0. Many
            // of them start inside the trigger volume.
            PhysicsScene.Ball($"Ball{i}", new Vector3((i % 5) - 2, 1 + (i / 5), (i % 3) - 1), bounciness: 0.4f);
        }

        var walker = PhysicsScene.Capsule("Monster", new Vector3(0, 1, -8), 0.5f, 2f, kinematic: true);
        var dt = World.Time.FixedDeltaTime;
        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The position depends only on i, so the measured run repeats the path of the
                // warm-up. It swings between z = -16 and 0, in and out of the volume.
                walker.MovePosition(new Vector3(0, 1, -8 + (MathF.Sin(i * 0.05f) * 8f)));
                physics.Step(dt);
                Hush.Engine.Physics.Raycast(new Ray(new Vector3(0, 1, -20), Vector3.UnitZ), out _, 100f);
            }
        }

        Steps(300);
        // This counter covers only the current thread, so allocations made by tests or tools on
        // other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the measured steps had contacts to solve; an empty scene would pass the
        // allocation check for nothing.
        Assert.True(physics.ContactCount > 0);
    }

    [Fact]
    public void AnimatorsAndParticlesAllocateNothingOnceWarm()
    {
        // The parts are tied together by strings: the state names its clip, the track names the
        // child Arm, the event names the method Tick, and the state's offset names the parameter.
        // Renaming one side alone breaks the link.
        var controller = new AnimatorController
        {
            parameters = new[] { new AnimatorParameter { name = "cycle", type = AnimatorParameterType.Float } },
            clips = new[]
            {
                new AnimationClip
                {
                    name = "Idle",
                    length = 0.5f,
                    loop = true,
                    tracks = new[]
                    {
                        new AnimationTrack
                        {
                            path = "Arm",
                            property = AnimatedProperty.Rotation,
                            keys = new[] { new AnimationKey { time = 0, value = Vector3.Zero }, new AnimationKey { time = 0.5f, value = new Vector3(0, 360, 0) } },
                        },
                    },
                    events = new[] { new AnimationEvent { time = 0.25f, function = "Tick" } },
                },
            },
            states = new[] { new AnimatorState { name = "Idle", clip = "Idle", cycleOffsetParameter = "cycle" } },
        };
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject($"Monster{i}");
            new GameObject("Arm").Transform.SetParent(go.Transform);
            go.AddComponent<Counter>();
            go.AddComponent<Animator>().controller = controller;
            var ps = go.AddComponent<ParticleSystem>();
            // 30 particles a second living 0.5 seconds level off at about 15 alive, long before
            // the 200 warm-up frames end.
            ps.emissionRate = 30f;
            ps.startLifetime = 0.5f;
        }

        var anim = World.GetSystem<AnimationSystem>();
        var fx = World.GetSystem<EffectsSystem>();
        for (var i = 0; i < 200; i++)
        {
            anim.Frame();
            fx.Frame();
            fx.AfterFrame();
            // Only the warm-up steps the world; the measured loop leaves it out, so just the two
            // systems are counted.
            World.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            anim.Frame();
            fx.Frame();
            fx.AfterFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Gives the clip's event a Tick method to call on each animated object.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        public void Tick() => Count++;
    }
}

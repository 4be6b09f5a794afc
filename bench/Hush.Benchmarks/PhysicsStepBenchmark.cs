/*
 * Setup builds the room with fixed seeds, keeps the bodies in a list and steps the physics until
 * the first falls are over. The two benchmarks then each advance that same system by one step, so
 * the scene carries its state from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine;

namespace Hush.Benchmarks;

/// <summary>
/// One fixed physics step of a furnished room: 200 static boxes (floor, walls, furniture) and 50
/// dynamic balls and capsules that never sleep. "Kicked" throws one body back into the air each step
/// so the scene keeps bouncing; "Settled" measures the resting pile.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private PhysicsSystem _physics = null!;
    private readonly List<Rigidbody> _bodies = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset(seed: 1);
        var random = new GameRandom(42);
        Static("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        Static("WallN", new Vector3(0, 10, 40), new Vector3(80, 20, 1));
        Static("WallS", new Vector3(0, 10, -40), new Vector3(80, 20, 1));
        Static("WallE", new Vector3(40, 10, 0), new Vector3(1, 20, 80));
        Static("WallW", new Vector3(-40, 10, 0), new Vector3(1, 20, 80));
        // The floor and four walls plus these 195 boxes make the 200 static ones.
        for (var i = 0; i < 195; i++)
        {
            var size = new Vector3(random.Range(0.5f, 4f), random.Range(0.5f, 3f), random.Range(0.5f, 4f));
            // The floor's top is at y = -0.5 + 0.5 = 0, so a centre at half the height stands the
            // box on it: a height of 3 puts the centre at 1.5. The turn below is about the
            // vertical axis and keeps it standing.
            var box = Static($"Furniture{i}", new Vector3(random.Range(-36f, 36f), size.Y * 0.5f, random.Range(-36f, 36f)), size);
            box.Transform.Rotation = Rotations.Euler(0, random.Range(0f, 90f), 0);
        }

        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject($"Body{i}");
            go.Transform.Position = new Vector3(random.Range(-30f, 30f), random.Range(3f, 12f), random.Range(-30f, 30f));
            // Alternating shapes give 25 balls and 25 capsules.
            if (i % 2 == 0)
            {
                var s = go.AddComponent<SphereCollider>();
                s.radius = random.Range(0.3f, 1f);
                s.bounciness = 0.5f;
            }
            else
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 2f;
            }

            _bodies.Add(go.AddComponent<Rigidbody>());
        }

        _physics = World.Current.GetSystem<PhysicsSystem>();
        // With sleeping allowed, resting bodies could drop out of the work and the settled case
        // would measure less than the full pile.
        _physics.AllowSleep = false;
        // 500 steps of 0.02 s are 10 simulated seconds, run here so the drop from the starting
        // heights is not measured.
        for (var i = 0; i < 500; i++)
        {
            _physics.Step(Dt);
        }
    }

    [Benchmark]
    public void Settled() => _physics.Step(Dt);

    [Benchmark]
    public void Kicked()
    {
        // Goes round the list, so with 50 bodies each is kicked once in 50 steps, or once per
        // simulated second.
        var body = _bodies[_next];
        _next = (_next + 1) % _bodies.Count;
        body.AddForce(new Vector3(1f, 8f, -1f), ForceMode.VelocityChange);
        _physics.Step(Dt);
    }

    private static BoxCollider Static(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}

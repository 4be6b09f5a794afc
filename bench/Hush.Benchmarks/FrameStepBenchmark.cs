using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine;

namespace Hush.Benchmarks;

/// <summary>
/// One engine frame (1/60 s: input, delayed calls, the fixed steps the accumulator allows, the
/// frame, after-update and tween steps, transforms, destruction queue) over 500 objects with three
/// stepped components each (frame, fixed and after-update steps) and 200 looping tweens. The goal
/// is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private const int Objects = 500;
    private const int Tweens = 200;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.Reset(seed: 1);
        var random = new GameRandom(7);
        var objects = new List<GameObject>(Objects);
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("Prop" + i);
            go.Transform.Position = new Vector3(random.Range(-30f, 30f), random.Range(0f, 10f), random.Range(-30f, 30f));
            go.AddComponent<BenchSpinner>().speed = random.Range(10f, 90f);
            go.AddComponent<BenchBobber>().phase = random.Range(0f, 6f);
            go.AddComponent<BenchFollower>();
            objects.Add(go);
        }

        for (var i = 0; i < Tweens; i++)
        {
            var t = objects[i].Transform;
            t.TweenScale(new Vector3(random.Range(0.5f, 2f)), random.Range(0.5f, 2f)).SetLoops(-1, LoopType.Yoyo);
        }

        // Past the first frames' start-up work and every collection's first growth.
        for (var i = 0; i < 240; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}

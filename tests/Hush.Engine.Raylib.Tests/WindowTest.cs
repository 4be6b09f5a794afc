using System.Numerics;
using Hush.Engine.RaylibBackend;

namespace Hush.Engine.Raylib.Tests;

/// <summary>Base of the window tests: a fresh world per test, a log to count errors, helpers to build and draw scenes.</summary>
[Collection("Window")]
public abstract class WindowTest : IDisposable
{
    protected WindowTest(WindowFixture window)
    {
        Window = window;
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
    }

    protected WindowFixture Window { get; }

    protected MemoryLogSink LogSink { get; }

    protected int Errors => LogSink.Lines.Count(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }

    /// <summary>A fresh world with no ambient light and no fog, so only what a test adds lights anything.</summary>
    protected static World NewWorld()
    {
        var world = World.Reset(seed: 1);
        var env = world.GetSystem<RenderScene>().Environment;
        env.AmbientColor = Color.Black;
        env.FogEnabled = false;
        return world;
    }

    /// <summary>Draws frames and returns the pixels of the last one.</summary>
    internal ScreenPixels Draw(World world, int frames = 2)
    {
        for (var i = 1; i < frames; i++)
        {
            Window.Host.Frame(world);
        }

        return Window.Host.FrameAndRead(world);
    }

    protected static Camera MakeCamera(Vector3 position, float fieldOfView = 60f, Vector3? eulerAngles = null)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = eulerAngles ?? Vector3.Zero;
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = Color.Black;
        return camera;
    }

    protected static MeshRenderer MakeSolid(Mesh mesh, Vector3 position, Vector3 scale, Color color, Color? emission = null)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(mesh.Name) { Color = color, EmissionColor = emission ?? Color.Black };
        return renderer;
    }

    protected static Light MakeLight(LightType type, Vector3 position, float range, float intensity = 1f, Vector3? forward = null, float spotAngle = 30f)
    {
        var go = new GameObject("Light");
        go.Transform.Position = position;
        if (forward is { } f)
        {
            go.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
        }

        var light = go.AddComponent<Light>();
        light.type = type;
        light.range = range;
        light.intensity = intensity;
        light.spotAngle = spotAngle;
        return light;
    }

    /// <summary>Where a world point lands on the screen, in whole pixels from the lower left.</summary>
    protected static (int X, int Y) ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}

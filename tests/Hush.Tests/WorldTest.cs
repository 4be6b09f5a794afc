using Hush.Engine;

namespace Hush.Tests;

/// <summary>A fresh world for each test; tests that share engine statics run in one collection.</summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        World = World.Reset(seed: 1);
        Host = new HeadlessHost(World);
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
    }

    protected World World { get; }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink LogSink { get; }

    public virtual void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}

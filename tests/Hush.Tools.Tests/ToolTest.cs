using Hush.Engine;

namespace Hush.Tools.Tests;

/// <summary>Catches the log of one test; tool tests share the logger and the data folder, so they run one at a time.</summary>
[Collection("Tools")]
public abstract class ToolTest : IDisposable
{
    protected ToolTest()
    {
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
    }

    protected MemoryLogSink LogSink { get; }

    protected IEnumerable<string> Errors => LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Cleanup();
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }

    protected virtual void Cleanup()
    {
    }
}

[CollectionDefinition("Tools", DisableParallelization = true)]
public sealed class ToolsCollection
{
}

namespace Hush.Engine;

/// <summary>Where log lines go: stderr, a file, a test's list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

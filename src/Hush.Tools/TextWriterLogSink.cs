using Hush.Engine;

namespace Hush.Tools;

/// <summary>Log lines of a tool run, to the writer the command reports its errors on.</summary>
internal sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextWriterLogSink(TextWriter writer) => _writer = writer;

    public void Write(LogLevel level, string message) =>
        _writer.WriteLine(level switch
        {
            LogLevel.Debug => "debug: ",
            LogLevel.Info => string.Empty,
            LogLevel.Warning => "warning: ",
            _ => "error: ",
        } + message);
}

/*
 * Writes messages to standard error behind a level prefix; info lines get none, unlisted levels
 * read as errors.
 */
namespace Hush.Engine;

public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level switch
        {
            LogLevel.Debug => "debug: ",
            LogLevel.Info => string.Empty,
            LogLevel.Warning => "warning: ",
            _ => "error: ",
        } + message);
}

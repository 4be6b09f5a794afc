namespace Hush.Engine;

/// <summary>
/// The one logger. Lines go to every sink at or above <see cref="MinimumLevel"/>; warnings and
/// errors are also counted and the latest kept, so scripts and the soak can report them.
/// </summary>
public static class Log
{
    private const int KeptErrors = 200;
    private static readonly object s_gate = new();
    private static readonly List<ILogSink> s_sinks = new();
    private static readonly Queue<string> s_errors = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static int ExceptionCount { get; private set; }

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (s_gate)
        {
            s_sinks.Clear();
        }
    }

    /// <summary>The latest errors (oldest first), at most a few hundred.</summary>
    public static string[] RecentErrors()
    {
        lock (s_gate)
        {
            return s_errors.ToArray();
        }
    }

    public static void ResetCounters()
    {
        lock (s_gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
            ExceptionCount = 0;
            s_errors.Clear();
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context)
    {
        lock (s_gate)
        {
            ExceptionCount++;
        }

        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public static void Write(LogLevel level, string message)
    {
        lock (s_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                s_errors.Enqueue(message);
                if (s_errors.Count > KeptErrors)
                {
                    s_errors.Dequeue();
                }
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }

            if (level < MinimumLevel)
            {
                return;
            }

            foreach (var sink in s_sinks)
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (IOException)
                {
                    // A full disk or a closed stderr must not stop the game.
                }
            }
        }
    }
}

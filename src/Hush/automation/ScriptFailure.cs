namespace Hush.Automation;

/// <summary>Stops a script: the message names the line, the exit code says whose fault it is.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(int line, int exitCode, string message)
        : base(line > 0 ? $"line {line}: {message}" : message)
    {
        Line = line;
        ExitCode = exitCode;
    }

    public int Line { get; }

    public int ExitCode { get; }

    public static ScriptFailure Usage(int line, string message) => new(line, ExitCodes.Usage, message);

    public static ScriptFailure Failed(int line, string message) => new(line, ExitCodes.Failed, message);
}

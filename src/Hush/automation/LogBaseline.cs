using Hush.Engine;

namespace Hush.Automation;

/// <summary>The log's counters when a run started, so a run reports only what it logged itself.</summary>
public sealed class LogBaseline
{
    private readonly int _errors = Log.ErrorCount;
    private readonly int _warnings = Log.WarningCount;
    private readonly int _exceptions = Log.ExceptionCount;

    public int Errors => Log.ErrorCount - _errors;

    public int Warnings => Log.WarningCount - _warnings;

    public int Exceptions => Log.ExceptionCount - _exceptions;
}

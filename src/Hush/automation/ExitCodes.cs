namespace Hush.Automation;

/// <summary>What a scripted, soak or benchmark run tells the shell.</summary>
public static class ExitCodes
{
    /// <summary>The script ran to its end, the soak saw no exception, the benchmark measured.</summary>
    public const int Ok = 0;

    /// <summary>The game did not do what the script said (a failed expectation, a missing element), or an exception escaped.</summary>
    public const int Failed = 1;

    /// <summary>The input is wrong: a missing file, a malformed line, an argument of the wrong type.</summary>
    public const int Usage = 2;
}

namespace Hush.Tools;

/// <summary>What every tool command returns to the shell.</summary>
public static class ExitCodes
{
    public const int Success = 0;
    public const int Failed = 1;
    public const int Usage = 2;
}

namespace Hush.Automation;

/// <summary>A run stepped all the frames it was allowed: something waits for what never comes.</summary>
public sealed class FrameBudgetExceeded(int budget)
    : Exception($"the run used its whole budget of {budget} frames")
{
    public int Budget { get; } = budget;
}

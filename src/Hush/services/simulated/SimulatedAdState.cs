namespace Hush.Services.Simulated;

/// <summary>Where one ad unit of the simulated network stands.</summary>
public enum SimulatedAdState
{
    NotLoaded = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,
    Failed = 4,
}

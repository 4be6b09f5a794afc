using Hush.Engine;

namespace Hush.Services.Hub;

/// <summary>
/// Where this copy of the game keeps its files and which backend it talks to, as the launcher was
/// told. A world reset clears both, so tests start with no folder (nothing written to disk) and
/// the configuration's backend address.
/// </summary>
public static class VLDeployment
{
    static VLDeployment() => World.RegisterStaticReset(() =>
    {
        DataFolder = null;
        BackendBaseUrl = null;
    });

    /// <summary>The data folder (the one holding prefs.db); null keeps the services' files in memory.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The games API base address from the command line; overrides the configuration's when set.</summary>
    public static string? BackendBaseUrl { get; set; }
}

using Hush.Engine;

namespace Hush.Services.Hub;

/// <summary>
/// Where this copy of the game keeps its files, which backend it talks to and which language it
/// shows for this run, as the launcher was told. A world reset clears them, so tests start with no folder (nothing written to disk) and
/// the configuration's backend address.
/// </summary>
public static class VLDeployment
{
    static VLDeployment() => World.RegisterStaticReset(() =>
    {
        DataFolder = null;
        BackendBaseUrl = null;
        Language = null;
    });

    /// <summary>The data folder (the one holding prefs.db); null keeps the services' files in memory.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The games API base address from the command line; overrides the configuration's when set.</summary>
    public static string? BackendBaseUrl { get; set; }

    /// <summary>The interface language for this run from the command line (a table code or the pseudo-language); never stored.</summary>
    public static string? Language { get; set; }
}

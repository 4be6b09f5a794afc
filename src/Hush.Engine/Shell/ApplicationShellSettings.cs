using System.Reflection;

namespace Hush.Engine;

/// <summary>What the shell is told at start-up; every value has the game's default.</summary>
public sealed record ApplicationShellSettings
{
    public string PackageIdentifier { get; init; } = "com.hush.game";

    public InstallMode InstallMode { get; init; } = InstallMode.Installed;

    /// <summary>Forces the debug flag; null takes the build's (true in a debug build).</summary>
    public bool? Debug { get; init; }

    /// <summary>Whose version is the game's; null takes the entry assembly.</summary>
    public Assembly? VersionAssembly { get; init; }

    /// <summary>Where environment variables are read; null reads the process's.</summary>
    public Func<string, string?>? Environment { get; init; }
}

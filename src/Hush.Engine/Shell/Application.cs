namespace Hush.Engine;

/// <summary>
/// The running application's shell. A world reset puts back a default shell (recording addresses,
/// never opening them), so tests start clean; the launcher installs the real one.
/// </summary>
public static class Application
{
    private static ApplicationShell? s_current;

    static Application() => World.RegisterStaticReset(() => s_current = null);

    public static ApplicationShell Current
    {
        get => s_current ??= new ApplicationShell();
        set => s_current = value;
    }

    public static string Version => Current.Version;

    public static string PackageIdentifier => Current.PackageIdentifier;

    public static InstallMode InstallMode => Current.InstallMode;

    public static bool IsDebug => Current.IsDebug;

    public static string DeviceId => Current.DeviceId;

    public static string SystemLanguage => Current.SystemLanguage;

    public static string SystemCulture => Current.SystemCulture;

    public static DateTime UtcNow => Current.UtcNow;

    public static bool OpenAddress(string address) => Current.OpenAddress(address);

    public static void Quit() => Current.Quit();
}

using System.Reflection;
using System.Security.Cryptography;

namespace Hush.Engine;

/// <summary>
/// What the game asks of the application around it: version, package identifier, install mode,
/// debug flag, device id, system language, the wall clock, opening an address and quitting.
/// Reached through <see cref="Application"/>.
/// </summary>
public sealed class ApplicationShell
{
    /// <summary>The preference key of the device id, outside the game's versioned key scheme.</summary>
    public const string DeviceIdKey = "hush.device_id";

    private static readonly string[] s_allowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    private readonly Func<IPreferenceStore> _preferences;
    private (IPreferenceStore Store, string Id, bool Unwritable)? _deviceId;

    public ApplicationShell(
        ApplicationShellSettings? settings = null,
        IClock? clock = null,
        IAddressOpener? opener = null,
        Func<IPreferenceStore>? preferences = null)
    {
        settings ??= new ApplicationShellSettings();
        PackageIdentifier = settings.PackageIdentifier;
        InstallMode = settings.InstallMode;
        IsDebug = settings.Debug ?? IsDebugBuild;
        InformationalVersion = ReadVersion(settings.VersionAssembly ?? Assembly.GetEntryAssembly() ?? typeof(ApplicationShell).Assembly);
        var plus = InformationalVersion.IndexOf('+', StringComparison.Ordinal);
        Version = plus >= 0 ? InformationalVersion[..plus] : InformationalVersion;
        Locale = SystemLocale.FromEnvironment(settings.Environment);
        Clock = clock ?? SystemClock.Instance;
        Opener = opener ?? new RecordingAddressOpener();
        _preferences = preferences ?? (() => World.Current.Preferences);
    }

#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    /// <summary>The game's version, "0.1.0": the informational version without its build metadata.</summary>
    public string Version { get; }

    /// <summary>The full informational version, build metadata (the commit) included.</summary>
    public string InformationalVersion { get; }

    public string PackageIdentifier { get; }

    public InstallMode InstallMode { get; }

    public bool IsDebug { get; }

    public SystemLocale Locale { get; }

    /// <summary>Two-letter language code ("fr"), or empty when the system does not say.</summary>
    public string SystemLanguage => Locale.Language;

    /// <summary>Culture name ("fr-FR"), or empty when the system does not say.</summary>
    public string SystemCulture => Locale.Culture;

    public IClock Clock { get; }

    public DateTime UtcNow => Clock.UtcNow;

    public IAddressOpener Opener { get; }

    /// <summary>
    /// A random version-4 UUID made once per store and kept in it; never derived from the hardware.
    /// Erasing the store gives the device a new id from the next run on.
    /// </summary>
    public string DeviceId
    {
        get
        {
            var store = _preferences();
            var stored = store.GetString(DeviceIdKey, string.Empty);
            if (Guid.TryParse(stored, out _))
            {
                _deviceId = (store, stored, false);
                return stored;
            }

            // One id per store and run: when the write does not take (a full disk), the id made
            // stays the id of the run, and it is not written again on every read.
            var same = _deviceId is { } made && ReferenceEquals(made.Store, store);
            var id = same ? _deviceId!.Value.Id : NewDeviceId();
            if (!same || !_deviceId!.Value.Unwritable)
            {
                store.SetString(DeviceIdKey, id);
            }

            var unwritable = store.GetString(DeviceIdKey, string.Empty) != id;
            _deviceId = (store, id, unwritable);
            return id;
        }
    }

    /// <summary>
    /// Opens an http, https or mailto address; anything else (files, scripts, other programs'
    /// schemes) is refused with an error. False when refused or when nothing could open it.
    /// </summary>
    public bool OpenAddress(string address)
    {
        if (!TryCheckAddress(address, out var uri))
        {
            Log.Error($"refused to open \"{address}\": only http, https and mailto addresses are opened");
            return false;
        }

        return Opener.Open(uri);
    }

    /// <summary>Asks the world to stop after this frame.</summary>
    public void Quit() => World.Current.RequestQuit();

    private static bool TryCheckAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (!s_allowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static string NewDeviceId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString("D");
    }

    public static string ReadVersion(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}

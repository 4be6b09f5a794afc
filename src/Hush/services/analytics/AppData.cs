using Hush.Services.Hub;

namespace Hush.Services.Analytics;

/// <summary>
/// The body of a session post: device and game identity, then the session. Fields are written
/// under their own names in this order; the backend reads them so.
/// </summary>
public sealed class AppData
{
    public string device_key = string.Empty;
    public int device_platform;
    public string device_advertising_id = string.Empty;
    public string device_model = string.Empty;
    public string device_os_version = string.Empty;
    public int device_memory_size;
    public int device_processor_count;
    public int device_processor_frequency;
    public string device_processor_type = string.Empty;
    public string? game_key;
    public string game_version = string.Empty;
    public string game_ab_testing = string.Empty;
    public string sdk_version = VLConfig.VERSION;
    public SessionData? session;
}

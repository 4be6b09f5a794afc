using System.Globalization;
using System.Text.Json;
using Hush.Engine;

namespace Hush.Services.Data;

/// <summary>
/// Every persistent value of the game and of the services goes through here. A logical key k is
/// stored as _prefix + k + _version ("LEVEL" is LEVEL1); booleans are the integers 1 and 0 and
/// read true only for exactly 1; objects are JSON text (public fields included). Nothing is
/// cached: every read asks the world's preference store.
/// </summary>
public static class ADataManager
{
    private static readonly int _version = 1;
    private static readonly string _prefix = string.Empty;
    private static readonly string _suffix = _version.ToString(CultureInfo.InvariantCulture);
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private static IPreferenceStore Store => World.Current.Preferences;

    // Keys are a small fixed set read every frame by some callers; building each once keeps reads allocation-free.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_storedKeys = new(StringComparer.Ordinal);

    public static string GetKey(string key) => s_storedKeys.GetOrAdd(key, static k => string.Concat(_prefix, k, _suffix));

    public static bool HasKey(string key) => Store.HasKey(GetKey(key));

    public static void DeleteKey(string key) => Store.DeleteKey(GetKey(key));

    /// <summary>Erases the whole store, keys outside this scheme too, but only when forced; otherwise does nothing.</summary>
    public static void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion)
        {
            Store.DeleteAll();
        }
    }

    public static void ForceSave() => Store.Save();

    public static int GetInt(string key, int defaultValue) => Store.GetInt(GetKey(key), defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);

    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(GetKey(key), defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Store.SetInt(GetKey(key), value ? 1 : 0);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(GetKey(key), defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);

    /// <summary>The stored text, or <paramref name="value"/> when absent.</summary>
    public static string GetString(string key, string value) => Store.GetString(GetKey(key), value);

    public static void SetString(string key, string value) => Store.SetString(GetKey(key), value);

    /// <summary>
    /// The stored JSON, or the default JSON text <paramref name="value"/> when absent, read as a T.
    /// Stored text that does not read as a T is logged and the default text is read instead.
    /// </summary>
    public static T? GetObject<T>(string key, string value)
    {
        var stored = Store.GetString(GetKey(key), value);
        if (TryDeserialize<T>(stored, out var result, out var error))
        {
            return result;
        }

        Log.Error($"preferences: {GetKey(key)} does not read as a {typeof(T).Name} ({error}); using the default");
        return !string.Equals(stored, value, StringComparison.Ordinal) && TryDeserialize(value, out result, out _) ? result : default;
    }

    public static void SetObject<T>(string key, T value)
    {
        string json;
        try
        {
            json = JsonSerializer.Serialize(value, s_json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"preferences: cannot store a {typeof(T).Name} under {GetKey(key)}: {e.Message}");
            return;
        }

        Store.SetString(GetKey(key), json);
    }

    private static bool TryDeserialize<T>(string json, out T? result, out string error)
    {
        try
        {
            result = JsonSerializer.Deserialize<T>(json, s_json);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            result = default;
            error = e.Message;
            return false;
        }
    }
}

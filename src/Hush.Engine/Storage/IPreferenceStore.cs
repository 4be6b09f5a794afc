namespace Hush.Engine;

/// <summary>
/// The key-value store that keeps settings and progress between runs: 32-bit integers, 32-bit
/// floats and strings under string keys (ordinal, case-sensitive). A key holds one value of one
/// kind; writing replaces both. Reading an absent key, or a key that holds another kind (an int
/// read as a float, say), gives the caller's default: values are never converted between kinds.
/// Failures are logged, never thrown: a read that fails gives the default, a write that fails is lost.
/// Main thread only.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>Whether the key holds a value of any kind.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>Pushes what was written to disk now; every write is already committed when it returns.</summary>
    void Save();

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Stores the text; a null text is stored as the empty string.</summary>
    void SetString(string key, string value);
}

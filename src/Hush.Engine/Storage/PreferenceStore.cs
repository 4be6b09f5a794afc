namespace Hush.Engine;

/// <summary>
/// The typed reads and writes every store shares, over one untyped read and write. A value of
/// another kind than the one asked for reads as the default.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    public abstract bool HasKey(string key);

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    public abstract void Save();

    /// <summary>Every key with its value, ordered by key (ordinal); for diagnostics, not for play.</summary>
    public abstract IReadOnlyList<KeyValuePair<string, PreferenceValue>> ReadAll();

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is { Kind: PreferenceKind.Int } v ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is { Kind: PreferenceKind.Float } v ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is { Kind: PreferenceKind.String } v ? v.Text ?? string.Empty : defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Write(key, PreferenceValue.Of(value));

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The value under the key, or null when it is absent or could not be read.</summary>
    protected abstract PreferenceValue? Read(string key);

    protected abstract void Write(string key, PreferenceValue value);

    protected virtual void Dispose(bool disposing)
    {
    }
}

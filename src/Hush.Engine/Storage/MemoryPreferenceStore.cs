namespace Hush.Engine;

/// <summary>A store that lives and dies with the process; the default of a fresh world, and for tests.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public override bool HasKey(string key) => _values.ContainsKey(key);

    public override void DeleteKey(string key) => _values.Remove(key);

    public override void DeleteAll() => _values.Clear();

    public override void Save() => SaveCount++;

    public override IReadOnlyList<KeyValuePair<string, PreferenceValue>> ReadAll() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

    protected override PreferenceValue? Read(string key) =>
        _values.TryGetValue(key, out var value) ? value : null;

    protected override void Write(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }
}

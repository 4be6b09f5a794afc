namespace Hush.Engine;

/// <summary>A store that lives and dies with the process; the default of a fresh world, and for tests.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>A store a fresh world starts with; nothing is lost by design.</summary>
    public MemoryPreferenceStore()
    {
    }

    /// <summary>The store of a run whose preference file could not be used: what is written now is lost at exit.</summary>
    public MemoryPreferenceStore(StoreFallback fallback) => Fallback = fallback;

    /// <summary>Why this run keeps its settings and progress in memory instead of in its file; null for a store meant to be in memory.</summary>
    public StoreFallback? Fallback { get; }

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

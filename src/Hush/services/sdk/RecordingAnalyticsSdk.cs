namespace Hush.Services.Sdk;

/// <summary>Keeps every event in memory; what tests and the headless host use unless told otherwise.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)> Events { get; } = new();

    public bool CollectionEnabled { get; private set; }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null) =>
        Events.Add((name, parameters ?? []));

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
}

namespace Hush.Services;

/// <summary>The analytics SDK: named events with typed parameters.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null);

    void SetCollectionEnabled(bool enabled);
}

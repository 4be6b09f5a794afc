namespace Hush.Services.Sdk;

/// <summary>The analytics SDK: named events with typed parameters.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null);

    void SetCollectionEnabled(bool enabled);

    /// <summary>
    /// Checks (and where it can, fixes) what the SDK needs from the platform, then calls
    /// <paramref name="done"/> with whether everything is there. Nothing to check by default.
    /// </summary>
    void CheckAndFixDependencies(Action<bool> done) => done(true);
}

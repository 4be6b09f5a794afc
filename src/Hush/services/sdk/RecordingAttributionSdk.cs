namespace Hush.Services.Sdk;

/// <summary>Keeps every call in memory; what tests and a fresh world use.</summary>
public sealed class RecordingAttributionSdk : IAttributionSdk, IAttributionInstance
{
    /// <summary>What the deferred deep-link request answers with.</summary>
    public Dictionary<string, string> DeferredDeeplink { get; } = new(StringComparer.Ordinal);

    public List<string> ApiKeys { get; } = new();

    public string? CustomerUserId { get; private set; }

    public int Connects { get; private set; }

    public int DeeplinkRequests { get; private set; }

    public List<string> Events { get; } = new();

    /// <summary>Consent calls in order: true for an opt-in, false for an opt-out.</summary>
    public List<bool> Consents { get; } = new();

    public List<(string Format, string Network, string AdUnitId, double Revenue)> Revenues { get; } = new();

    public IAttributionInstance GetInstance(string apiKey)
    {
        ApiKeys.Add(apiKey);
        return this;
    }

    public void SetCustomerUserId(string userId) => CustomerUserId = userId;

    public void Connect() => Connects++;

    public void GetDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> callback)
    {
        DeeplinkRequests++;
        callback(DeferredDeeplink);
    }

    public void SendEvent(string eventName) => Events.Add(eventName);

    public void OptIn() => Consents.Add(true);

    public void OptOut() => Consents.Add(false);

    public void ImpressionRevenue(string adFormat, string networkName, string adUnitId, double revenue) =>
        Revenues.Add((adFormat, networkName, adUnitId, revenue));
}

namespace Hush.Services.Sdk;

/// <summary>A started attribution SDK: session, events, consent, ad revenue and the deferred deep link.</summary>
public interface IAttributionInstance
{
    void SetCustomerUserId(string userId);

    /// <summary>Starts the session and the install tracking.</summary>
    void Connect();

    /// <summary>Asks for the deferred deep link; <paramref name="callback"/> gets its keys and values.</summary>
    void GetDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> callback);

    void SendEvent(string eventName);

    void OptIn();

    void OptOut();

    /// <summary>One ad impression's revenue in US dollars, as the ad mediation SDK reports it.</summary>
    void ImpressionRevenue(string adFormat, string networkName, string adUnitId, double revenue);
}

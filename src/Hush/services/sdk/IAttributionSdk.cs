namespace Hush.Services.Sdk;

/// <summary>The install-attribution SDK: one instance per account key.</summary>
public interface IAttributionSdk
{
    /// <summary>The SDK's instance for this account key; the key is never written anywhere.</summary>
    IAttributionInstance GetInstance(string apiKey);
}

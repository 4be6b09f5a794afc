namespace Hush.Services.Sdk;

/// <summary>The desktop has no advertising identifier: the answer is always empty.</summary>
public sealed class NoAdvertisingId : IAdvertisingIdSource
{
    public void Request(Action<string?> answer) => answer(string.Empty);
}

namespace Hush.Services.Sdk;

/// <summary>The platform's advertising identifier, asked for once at start.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>
    /// Asks for the id; <paramref name="answer"/> is called once, possibly later and from any
    /// thread, with the id or an empty text when there is none.
    /// </summary>
    void Request(Action<string?> answer);
}

namespace Hush.Services.Sdk;

/// <summary>The social SDK; the game only starts it and reports app activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK for <paramref name="appId"/>; <paramref name="onInitComplete"/> runs when it is
    /// done (successfully or not), <paramref name="onVisibilityChanged"/> when the SDK hides (false) or
    /// shows (true) the game.
    /// </summary>
    void Init(string appId, Action onInitComplete, Action<bool> onVisibilityChanged);

    void ActivateApp();
}

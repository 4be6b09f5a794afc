namespace Hush.Services.Sdk;

/// <summary>Keeps every call in memory; what tests and a fresh world use.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    /// <summary>Whether a start succeeds; set false to see how the game takes a failed start.</summary>
    public bool InitSucceeds { get; set; } = true;

    public bool IsInitialized { get; set; }

    public List<string> InitAppIds { get; } = new();

    public int Activations { get; private set; }

    /// <summary>The visibility callback of the last start, for tests that hide or show the game.</summary>
    public Action<bool>? VisibilityChanged { get; private set; }

    public void Init(string appId, Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        InitAppIds.Add(appId);
        VisibilityChanged = onVisibilityChanged;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}

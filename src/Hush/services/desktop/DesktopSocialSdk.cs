using Hush.Services.Sdk;

namespace Hush.Services.Desktop;

/// <summary>The social SDK on the desktop: starts at once and writes its calls to events.jsonl; it never covers the game.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private const string Sdk = "social";

    private readonly EventsFile _file;

    public DesktopSocialSdk(EventsFile file) => _file = file;

    public bool IsInitialized { get; private set; }

    public void Init(string appId, Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        IsInitialized = true;
        _file.Append(Sdk, "init", [new("app_id", appId)]);
        onInitComplete();
    }

    public void ActivateApp() => _file.Append(Sdk, "activate_app");
}

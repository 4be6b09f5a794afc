using Hush.Engine;

namespace Hush.Services;

/// <summary>Creates the services hub from its template before the first scene loads.</summary>
public static class VLBootstrapper
{
    /// <summary>The hub's template: the hub with every manager and the attribution back-end.</summary>
    public const string RESOURCE = "VLManager";

    /// <summary>Builds the hub when there is none yet and keeps it across scene loads; otherwise does nothing.</summary>
    public static void ExecuteVLManager()
    {
        if (VLManager.instance != null)
        {
            return;
        }

        var template = World.Current.Resources.Load<Template>(RESOURCE);
        var hub = template?.Instantiate();
        if (hub == null)
        {
            Log.Error("[Backstage] the hub template \"" + RESOURCE + "\" could not be built; the game runs without its services");
            return;
        }

        hub.DontDestroyOnLoad();
    }
}

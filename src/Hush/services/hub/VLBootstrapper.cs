using Hush.Engine;

namespace Hush.Services.Hub;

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

        var resources = World.Current.Resources;
        var template = resources.Load<Template>(RESOURCE);
        var hub = template?.Instantiate();
        if (hub == null)
        {
            const string without = "; the game runs without its services (no ads, no analytics, no sound, default settings)";
            var file = resources.Root.DisplayName + "/" + RESOURCE + ".json";
            if (resources.Exists(typeof(Template), RESOURCE, out _))
            {
                // The loader has already named the file and its fault: one error is enough.
                Log.Warning("[Backstage] the hub template " + file + " could not be built" + without);
            }
            else
            {
                Log.Error("[Backstage] the hub template " + file + " is missing" + without);
            }

            return;
        }

        hub.DontDestroyOnLoad();
    }
}

using Hush.Engine;

using Hush.Services.Hub;

namespace Hush.Services.Feedback;

/// <summary>
/// Owns the settings window: builds it hidden at start, as a child of the hub, from the default
/// template or from the configuration's replacement, and opens it for the home menu.
/// </summary>
[ExecutionOrder(-10)]
public class SettingManager : BaseManager
{
    /// <summary>The window used unless the configuration supplies another (authored with the hub).</summary>
    public Template? defaultSettingsWindowTemplate;

    /// <summary>The window made at start; none when no template could be built.</summary>
    public SettingsWindow settingsWindow = null!;

    protected override void Awake()
    {
        VLMANAGER.settingManager = this;
        Comfort.Apply();
        settingsWindow = CreateWindow()!;
        if (settingsWindow == null)
        {
            // A hub authored without a window (or whose template failed to build, already reported).
            VLConfig.LogWarning("[Settings] no settings window; the settings button does nothing");
            return;
        }

        // Init reads the data store, sound, vibration, localisation and A/B managers: all created before -10.
        settingsWindow.Init();
    }

    public void Show()
    {
        if (settingsWindow != null)
        {
            settingsWindow.Show();
        }
    }

    private SettingsWindow? CreateWindow()
    {
        var config = VLMANAGER.vlConfig;
        if (config.overrideSettingsWindow && !string.IsNullOrEmpty(config.newSettingsWindowTemplate))
        {
            var replacement = Build(World.Current.Resources.Load<Template>(config.newSettingsWindowTemplate));
            if (replacement != null)
            {
                return replacement;
            }

            VLConfig.LogWarning("[Settings] no settings window template \"" + config.newSettingsWindowTemplate + "\"; using the default window");
        }

        return Build(defaultSettingsWindowTemplate);
    }

    /// <summary>A copy of <paramref name="template"/> under the manager, or none when it is missing or holds no window.</summary>
    private SettingsWindow? Build(Template? template)
    {
        if (template is null)
        {
            return null;
        }

        var copy = template.Instantiate(Transform);
        if (copy == null)
        {
            return null;
        }

        var window = copy.GetComponent<SettingsWindow>();
        if (window == null)
        {
            Log.Error("[Backstage] " + template.File + " has no SettingsWindow on its root");
            DestroyImmediate(copy);
            return null;
        }

        return window;
    }
}

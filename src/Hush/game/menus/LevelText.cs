/*
 * Listens for language changes only while enabled and rebuilds the label from the stored level, so
 * a level change while it stays shown needs its own Refresh call.
 */
using System.Globalization;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

/// <summary>Shows the current level, "LEVEL 7", on its text each time its menu is shown and when the language changes.</summary>
public sealed class LevelText : VLBehaviour
{
    public const string KEY = "LEVEL";

    private Text _text = null!;
    private Action _refresh = null!;

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<Text>()!;
        // Kept in a field so OnDisable removes the same delegate that OnEnable added.
        _refresh = Refresh;
        if (_text == null)
        {
            Log.Error($"{GameObject.Name}: LevelText needs a Text on its object");
        }
    }

    protected override void OnEnable()
    {
        HubCalls.I18n?.onChange.AddListener(_refresh, this);

        Refresh();
    }

    protected override void OnDisable()
    {
        HubCalls.I18n?.onChange.RemoveListener(_refresh);
    }

    public void Refresh()
    {
        if (_text == null || DATAMANAGER == null)
        {
            return;
        }

        // Only the fallback adds a space, giving "LEVEL 7"; a translation has to carry its own
        // separator.
        var label = HubCalls.I18n is { } i18n ? i18n.GetString(KEY) : KEY + " ";
        _text.Text = label + DATAMANAGER.GetLevel().ToString(CultureInfo.InvariantCulture);
    }
}

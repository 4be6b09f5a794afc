using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Feedback;

namespace Hush.Menus;

public sealed class MenuHome : AMenu
{
    public const string NOTICE_OTHER_COPY = "Another copy of the game is running: progress made here will not be kept.";
    public const string NOTICE_NOT_SAVED = "Progress cannot be saved on this device: it will not be kept.";
    public const string NOTICE_DAMAGED = "The game's files are damaged: no room can be built. Please reinstall the game.";

    private const int RATE_FROM_LEVEL = 5;

    public Button bPlay = null!;
    public Button bSetting = null!;
    public VLRatePopup ratePopup = null!;

    /// <summary>Says what the player must know before playing (progress not kept, damaged files); hidden otherwise, with its backdrop.</summary>
    public Text tNotice = null!;

    /// <summary>The play button's label, which goes with the button.</summary>
    public Text tPlay = null!;

    protected override void Awake()
    {
        base.Awake();

        // The prompt lives with the services hub, which a game template cannot point into.
        var hub = HubCalls.Hub;
        if (ratePopup == null && hub is not null)
        {
            ratePopup = hub.GameObject.GetComponentInChildren<VLRatePopup>(includeInactive: true)!;
        }

        bPlay.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Playing), this);
        bSetting.OnClick.AddListener(HubCalls.ShowSettings, this);
    }

    public override void Display()
    {
        base.Display();

        // The settings window comes with the services hub; without it the button would do nothing.
        bSetting.GameObject.SetActive(HubCalls.HasSettings);
        ShowNotice();
        if (DATAMANAGER.GetLevel() >= RATE_FROM_LEVEL && ratePopup != null)
        {
            ratePopup.Show(-1);
        }
    }

    /// <summary>The notice for what home stands on now; with no level built, play is not offered.</summary>
    public void ShowNotice()
    {
        var noLevel = GAME != null && GAME.state == Game.States.Home && GAME.map == null && GAME.mapSun == null;
        bPlay.GameObject.SetActive(!noLevel);
        if (tPlay != null)
        {
            tPlay.GameObject.SetActive(!noLevel);
        }

        var notice = noLevel ? NOTICE_DAMAGED : StoreNotice();
        if (tNotice == null)
        {
            return;
        }

        // The text sits on a dark backdrop, its parent, so it reads over a lit room.
        var shown = tNotice.Transform.Parent is { } backdrop && backdrop != Transform ? backdrop.GameObject : tNotice.GameObject;
        shown.SetActive(notice is not null);
        tNotice.Text = notice is null ? string.Empty : HubCalls.GetString(notice);
    }

    private static string? StoreNotice() => World.Current.Preferences is MemoryPreferenceStore { Fallback: { } fallback }
        ? fallback == StoreFallback.InUseElsewhere ? NOTICE_OTHER_COPY : NOTICE_NOT_SAVED
        : null;
}

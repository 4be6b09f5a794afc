using Hush.Core;
using Hush.Engine.UI;
using Hush.Services.Feedback;

namespace Hush.Menus;

public sealed class MenuHome : AMenu
{
    private const int RATE_FROM_LEVEL = 5;

    public Button bPlay = null!;
    public Button bSetting = null!;
    public VLRatePopup ratePopup = null!;

    protected override void Awake()
    {
        base.Awake();

        // The prompt lives with the services hub, which a game template cannot point into.
        var hub = VLMANAGER;
        if (ratePopup == null && hub != null)
        {
            ratePopup = hub.GameObject.GetComponentInChildren<VLRatePopup>(includeInactive: true)!;
        }

        bPlay.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Playing), this);
        bSetting.OnClick.AddListener(() => VLMANAGER.settingManager.Show(), this);
    }

    public override void Display()
    {
        base.Display();
        if (DATAMANAGER.GetLevel() >= RATE_FROM_LEVEL && ratePopup != null)
        {
            ratePopup.Show(-1);
        }
    }
}

using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;

namespace Hush.Menus;

/// <summary>
/// The last screen after a win: the next item's picture fills in a little more for every won
/// level, its name stays "???" until the picture is complete, and a rewarded ad unlocks it now.
/// </summary>
public sealed class MenuPreview : AMenu
{
    public const string UNKNOWN = "???";

    private const float FILL_TIME = 1f;

    public Image iItemShadow = null!;
    public Image iItem = null!;
    public Text tItem = null!;
    public Button bNext = null!;
    public Button bReward = null!;
    public GameObject iReward = null!;

    private Tween? _fillTween;

    protected override void Awake()
    {
        base.Awake();
        RewardPrompt.Animate(iReward);
        bReward.OnClick.AddListener(() => HubCalls.ShowRewarded(OnRewarded), this);
        bNext.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Home), this);
    }

    public override void Display()
    {
        base.Display();
        bReward.GameObject.SetActive(true);
        bNext.GameObject.SetActive(false);
        if (ModeHandler.CanUnlock())
        {
            DisplayPreview(1f);
        }
        else
        {
            GAME.state = Game.States.Home;
        }
    }

    /// <summary>Reveals the picture from the previous won level's share to this one's, scaled by <paramref name="multiply"/>.</summary>
    public void DisplayPreview(float multiply)
    {
        var item = ModeHandler.GetPreview();
        if (item == null)
        {
            return;
        }

        ShowItem(item);
        float u = ModeHandler.GetUnlockIndex();
        float n = ModeHandler.MapCountToUnlock();
        iItem.FillAmount = Math.Max(u - 1f, 0f) / n;
        var target = Math.Min(iItem.FillAmount + (((u / n) - iItem.FillAmount) * multiply), 1f);
        Reveal(item, target);
    }

    /// <summary>The whole picture at once, after a rewarded unlock.</summary>
    public void PreviewInstantUnlock()
    {
        KillFill();
        var item = ModeHandler.GetPreview();
        if (item == null)
        {
            return;
        }

        ShowItem(item);
        Reveal(item, 1f);
    }

    /// <summary>The rewarded ad's end: a completed one flags the previewed item; otherwise the reveal goes on as before.</summary>
    private void OnRewarded(bool rewarded)
    {
        if (!rewarded)
        {
            return;
        }

        bReward.GameObject.SetActive(false);
        var item = ModeHandler.GetPreview();
        if (item != null)
        {
            item.Unlock();
        }

        PreviewInstantUnlock();
    }

    private void ShowItem(ItemSelector item)
    {
        tItem.Text = UNKNOWN;
        iItemShadow.Sprite = item.sprite;
        iItem.Sprite = item.sprite;
    }

    private void Reveal(ItemSelector item, float target)
    {
        KillFill();
        _fillTween = iItem.TweenFill(target, FILL_TIME).SetEase(Ease.Linear).OnComplete(() =>
        {
            _fillTween = null;
            if (iItem.FillAmount == 1f)
            {
                tItem.Text = HubCalls.GetString(item.key);
            }

            bNext.GameObject.SetActive(true);
        });
    }

    private void KillFill()
    {
        _fillTween?.Kill();
        _fillTween = null;
    }
}

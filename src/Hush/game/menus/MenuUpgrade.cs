using System.Globalization;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Utilities;

namespace Hush.Menus;

/// <summary>
/// After a win with an upgradable item: every display adds a fifth to the item's upgrade gauge
/// and a full gauge raises its level; a rewarded ad raises the level at once.
/// </summary>
public sealed class MenuUpgrade : AMenu
{
    public const string LEVEL = "LEVEL";

    private const float STEP = 0.2f;
    private const float FILL_TIME = 1f;
    private const float FAST_FILL_TIME = 0.5f;

    public Image iItem = null!;
    public Image iGauge = null!;
    public Text tName = null!;
    public Text tFunction = null!;
    public Text tValue = null!;
    public Text tLevel = null!;
    public Button bNoThanks = null!;
    public Button bNext = null!;
    public Button bReward = null!;
    public GameObject iReward = null!;

    private Tween? _gaugeTween;

    protected override void Awake()
    {
        base.Awake();
        RewardPrompt.Animate(iReward);
        bReward.OnClick.AddListener(() => HubCalls.ShowRewarded(OnRewarded), this);
        bNoThanks.OnClick.AddListener(DisplayMenuPreview, this);
        bNext.OnClick.AddListener(DisplayMenuPreview, this);
    }

    public override void Display()
    {
        base.Display();
        bReward.GameObject.SetActive(true);
        bNoThanks.GameObject.SetActive(true);
        bNext.GameObject.SetActive(false);
        var data = HeldData();
        if (data is not null)
        {
            SetData(data);
        }
    }

    /// <summary>Shows the item and adds a fifth to its gauge; the new progress (and level) is stored before the gauge moves.</summary>
    public void SetData(IMode.Data data)
    {
        var store = DATAMANAGER;
        var level = store.GetItemLevel(data.key);
        ShowItem(data, level);
        iGauge.FillAmount = store.GetItemPercent(data.key);

        var progress = Math.Min(iGauge.FillAmount + STEP, 1f);
        var levelUp = progress == 1f;
        var next = DataManager.After(level);
        if (levelUp)
        {
            store.SetItemPercent(data.key, 0f);
            store.SetItemLevel(data.key, next);
        }
        else
        {
            store.SetItemPercent(data.key, progress);
        }

        KillGauge();
        _gaugeTween = iGauge.TweenFill(progress, FILL_TIME).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (levelUp)
            {
                ShowLevel(data, next);
            }
        });
    }

    /// <summary>A level at once, after a completed rewarded ad.</summary>
    public void FastLevelUp(IMode.Data data)
    {
        var store = DATAMANAGER;
        bNext.GameObject.SetActive(false);
        var level = store.GetItemLevel(data.key);
        KillGauge();
        ShowItem(data, level);
        iGauge.FillAmount = store.GetItemPercent(data.key);
        var next = DataManager.After(level);
        store.SetItemPercent(data.key, 0f);
        store.SetItemLevel(data.key, next);
        _gaugeTween = iGauge.TweenFill(1f, FAST_FILL_TIME).SetEase(Ease.Linear).OnComplete(() =>
        {
            ShowLevel(data, next);
            iGauge.FillAmount = 0f;
            bNext.GameObject.SetActive(true);
        });
    }

    /// <summary>The item's picture, its translated name and stat label, and its value at <paramref name="level"/>.</summary>
    private void ShowItem(IMode.Data data, int level)
    {
        iItem.Sprite = data.sprite;
        tName.Text = HubCalls.GetString(data.key.ToLowerInvariant().ToCapitalize()).ToUpperInvariant();
        tFunction.Text = string.IsNullOrEmpty(data.function) ? string.Empty : HubCalls.GetString(data.function);
        ShowLevel(data, level);
    }

    /// <summary>The translated level label followed by the number, and the stat at that level.</summary>
    private void ShowLevel(IMode.Data data, int level)
    {
        tLevel.Text = HubCalls.GetString(LEVEL) + Number(level);
        tValue.Text = Value(data, level);
    }

    /// <summary>The preview shows over this menu, which stays up until the next state change.</summary>
    public void DisplayMenuPreview() => GAME.menuPreview.Display();

    /// <summary>The stat at upgrade level <paramref name="level"/>: baseStat + stat × level.</summary>
    public static string Value(IMode.Data data, int level) =>
        (data.baseStat + (data.stat * level)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The rewarded ad's end: a completed one upgrades at once; otherwise nothing changes.</summary>
    private void OnRewarded(bool rewarded)
    {
        if (!rewarded)
        {
            return;
        }

        bNoThanks.GameObject.SetActive(false);
        bReward.GameObject.SetActive(false);
        var data = HeldData();
        if (data is not null)
        {
            FastLevelUp(data);
        }
    }

    private static IMode.Data? HeldData()
    {
        var character = PLAYER != null ? PLAYER.character : null;
        return character != null && character.mode != null ? character.mode.GetData() : null;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void KillGauge()
    {
        _gaugeTween?.Kill();
        _gaugeTween = null;
    }
}

using Hush.Core;
using Hush.Engine;

namespace Hush.Items;

/// <summary>
/// Keeps the items' unlock order, counts won levels towards the next item, chooses the item of
/// every level at home, and says whether the player may choose it in the picker.
/// </summary>
[ExecutionOrder(-3)]
public sealed class ModeHandler : ISingleton<ModeHandler>
{
    public ItemSelector[] items = [];
    public ItemSelector[] rewardedItems = [];
    public int mapCountToUnlock = 3;

    private int _currentItemIndex;
    private int _unlockIndex;
    private bool _forceMap;
    private GameRandom _random = null!;

    /// <summary>Before the game's first Home: the first level of a fresh install is then played with the second item.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        _random = GameRandom.For("items");
        _forceMap = false;
        if (items.Length < 2)
        {
            Log.Error($"the item handler needs at least two items, it has {items.Length}");
        }
        else
        {
            items[1].Unlock();
        }

        if (DATAMANAGER.GetLevel() == 1)
        {
            _forceMap = true;
        }

        InitCurrentItemIndex();
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this))
        {
            GAME.onStateChange.AddListener(OnStateChanged, this);
        }
    }

    public static ItemSelector? GetPreview() => Instance != null ? Instance.I_GetPreview() : null;

    public static ItemSelector? GetCurrent() => Instance != null ? Instance.I_GetCurrent() : null;

    /// <summary>An item at or before the newest available one; one not in the list always counts.</summary>
    public static bool IsUnlocked(ItemSelector item) => Instance == null || Instance.I_IsUnlock(item);

    public static int GetUnlockIndex() => Instance != null ? Instance._unlockIndex : 0;

    public static bool HasMultipleModes() => Instance != null && Instance._currentItemIndex > 0;

    public static bool IsCurrentModeForced() => Instance != null && Instance._forceMap;

    public static bool CanUnlock() => Instance != null && Instance._currentItemIndex + 1 < Instance.items.Length;

    public static bool IsRewarded(Mode_e mode) => Instance != null && Array.Exists(Instance.rewardedItems, s => s != null && s.mode == mode);

    public static int MapCountToUnlock() => Instance != null ? Instance.mapCountToUnlock : 0;

    public ItemSelector? I_GetPreview() => At(_currentItemIndex + 1);

    public ItemSelector? I_GetCurrent() => At(_currentItemIndex);

    public bool I_IsUnlock(ItemSelector item)
    {
        var i = Array.IndexOf(items, item);
        return i < 0 || i <= _currentItemIndex;
    }

    /// <summary>Rebuilds the newest available item and the win count from the saved level and the unlock flags.</summary>
    public void InitCurrentItemIndex()
    {
        if (items.Length > 0)
        {
            items[0].Unlock();
        }

        // In 64 bits, so that neither level - 1 nor the thresholds wrap at the ends of the range.
        var level = (long)DATAMANAGER.GetLevel() - 1;
        if (level >= (long)mapCountToUnlock * items.Length)
        {
            _currentItemIndex = items.Length;
            return;
        }

        _currentItemIndex = 0;
        _unlockIndex = mapCountToUnlock > 0 ? (int)(level % mapCountToUnlock) : 0;
        if (level < 1)
        {
            return;
        }

        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].IsUnlock() || level >= (long)i * mapCountToUnlock)
            {
                _currentItemIndex = i;
            }
            else
            {
                break;
            }
        }
    }

    public void OnStateChanged(Game.States state)
    {
        switch (state)
        {
            case Game.States.Win:
                _unlockIndex++;
                break;
            case Game.States.Home:
                OnHome();
                break;
        }
    }

    private void OnHome()
    {
        _forceMap = false;
        var preview = I_GetPreview();
        if (_currentItemIndex + 1 < items.Length && ((preview != null && preview.IsUnlock()) || _unlockIndex >= mapCountToUnlock))
        {
            _forceMap = true;
            _currentItemIndex++;
            _unlockIndex = 0;
            items[_currentItemIndex].Unlock();
        }

        var c = _currentItemIndex;
        var n = items.Length;
        if (n == 0)
        {
            return;
        }

        if (c > n)
        {
            GAME.mode = items[_random.Range(0, n)].mode;
        }
        else if (_unlockIndex % 2 == 1 || c == n)
        {
            GAME.mode = items[_random.Range(0, c > 1 ? c : 1)].mode;
        }
        else
        {
            GAME.mode = items[c].mode;
        }
    }

    private ItemSelector? At(int index) => index >= 0 && index < items.Length ? items[index] : null;
}

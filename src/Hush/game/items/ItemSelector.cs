using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;

namespace Hush.Items;

/// <summary>
/// One item's model in the picker room: shown when the item is available, grown while the
/// player's gaze rests on it, and the keeper of the item's permanent unlock flag.
/// </summary>
[ExecutionOrder(-2)]
public sealed class ItemSelector : VLBehaviour
{
    public const string ITEM = "ITEM";

    private const float SELECT_GROWTH = 0.1f;
    private const float SELECT_TIME = 0.25f;

    public string key = string.Empty;
    public Mode_e mode;
    public Sprite? sprite;
    public bool isRewarded;
    public Transform _model = null!;
    public GameObject _unlocked = null!;
    private Vector3 _baseScale;

    public bool isUnlocked { get; private set; } = true;

    /// <summary>After the item handler, so that every Home sees its new choice of item.</summary>
    protected override void Start()
    {
        if (mode == Mode_e.Classic)
        {
            return;
        }

        _baseScale = _model.LocalScale;
        OnGameStarted();
        GAME.onStateChange.AddListener(
            state =>
            {
                if (state == Game.States.Home)
                {
                    OnGameStarted();
                }
            },
            this);
    }

    public void OnGameStarted()
    {
        if (mode == Mode_e.Classic)
        {
            return;
        }

        isUnlocked = ModeHandler.IsUnlocked(this) || IsUnlock() || isRewarded;
        _model.GameObject.SetActive(isUnlocked);
        if (_unlocked != null)
        {
            _unlocked.SetActive(isUnlocked);
        }
    }

    public void OnSelect()
    {
        if (mode == Mode_e.Classic)
        {
            return;
        }

        _model.TweenScale(_baseScale + new Vector3(SELECT_GROWTH), SELECT_TIME).SetEase(Ease.Linear);
    }

    public void OnDeselect()
    {
        if (mode == Mode_e.Classic)
        {
            return;
        }

        _model.KillTweens();
        _model.LocalScale = _baseScale;
    }

    public void Unlock() => ADataManager.SetInt(ITEM + key, 1);

    public bool IsUnlock() => ADataManager.GetInt(ITEM + key, 0) == 1;
}

using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;

namespace Hush.Menus;

/// <summary>
/// The choice of the level's item in the home room: the player stands in the display area, the
/// item the centre of the view rests on is selected, and the overlay takes it (or unlocks it for a
/// rewarded ad), or takes bare hands.
/// </summary>
public sealed class ItemPicker : VLBehaviour
{
    public const string ITEM_TAG = "Item";
    public const float GAZE_DISTANCE = 100f;

    private const float FADE_TIME = 1f;
    private static readonly Vector3 ZONE_OFFSET = new(0f, 0f, -7f);

    public Text tItem = null!;
    public Text tChoose = null!;
    public Button bNoItem = null!;
    public Button bChoose = null!;
    public GameObject iReward = null!;
    public GameObject _tuto = null!;
    public Transform _zone = null!;
    public Light _spotlight = null!;

    private bool _selecting;
    private Transform? _camTransform;
    private Transform? _currentItemTransform;
    private ItemSelector? _currentItem;
    private float _baseIntensity;
    private bool _prepared;
    private Tween? _fade;

    internal ItemSelector? currentItem => _currentItem;

    protected override void Awake()
    {
        base.Awake();
        Prepare();
    }

    /// <summary>The gaze: a ray along the camera's view selects the "Item" object it meets.</summary>
    protected override void Update()
    {
        var cam = CameraTransform();
        if (cam == null)
        {
            return;
        }

        if (Physics.Raycast(cam.Position, cam.Forward, out var hit, GAZE_DISTANCE) && hit.Collider.GameObject.CompareTag(ITEM_TAG))
        {
            _selecting = true;
            var hitTransform = hit.Collider.Transform;
            if (!ReferenceEquals(hitTransform, _currentItemTransform))
            {
                ResetSelection();
                _currentItemTransform = hitTransform;
                _currentItem = hitTransform.GetComponentInParent<ItemSelector>();
                if (_currentItem != null)
                {
                    _currentItem.OnSelect();
                    Select();
                }
            }
        }
        else if (_selecting)
        {
            _selecting = false;
            ResetSelection();
        }
    }

    /// <summary>At every ordinary level's set-up: hidden for the level, or shown with the player in the display area.</summary>
    public void Reset()
    {
        Prepare();

        // A launch still fading out from the level that was just left must not set up the new one.
        _fade?.Kill();
        _fade = null;
        if (!ModeHandler.HasMultipleModes() || ModeHandler.IsCurrentModeForced())
        {
            GameObject.SetActive(false);
            if (PLAYER.Transform.Parent == _zone)
            {
                ReturnPlayer();
            }

            return;
        }

        _spotlight.intensity = _baseIntensity;
        OnHome();
    }

    public void OnHome()
    {
        GameObject.SetActive(true);
        _tuto.SetActive(true);
        PLAYER.Transform.SetParent(_zone, worldPositionStays: false);
        PLAYER.Transform.LocalPosition = ZONE_OFFSET;
        var menu = GAME.menuGame;
        menu.bHide.GameObject.SetActive(false);
        menu.bTurn.GameObject.SetActive(false);
        menu.bLook.GameObject.SetActive(false);
    }

    public void HideTuto() => _tuto.SetActive(false);

    /// <summary>Takes <paramref name="mode"/> into the level: the light fades, then the level is set up with it.</summary>
    public void LaunchGame(Mode_e mode)
    {
        GAME.mode = mode;
        _fade?.Kill();
        _fade = _spotlight.TweenIntensity(0f, FADE_TIME).SetEase(Ease.Linear).OnComplete(StartGame);
        GameObject.SetActive(false);
        ResetSelection();
    }

    public void Select()
    {
        if (_currentItem == null)
        {
            return;
        }

        if (_currentItem.isUnlocked)
        {
            bChoose.GameObject.SetActive(true);
            iReward.SetActive(false);
            tChoose.Text = HubCalls.GetString("Choose");
            if (_currentItem.isRewarded && !_currentItem.IsUnlock())
            {
                iReward.SetActive(true);
                tChoose.Text = HubCalls.GetString("Unlock");
            }

            tItem.Text = HubCalls.GetString(_currentItem.key);
        }
        else
        {
            tItem.Text = HubCalls.GetString("Locked");
        }
    }

    public void ResetSelection()
    {
        _currentItemTransform = null;
        if (_currentItem != null)
        {
            _currentItem.OnDeselect();
            _currentItem = null;
            bChoose.GameObject.SetActive(false);
        }

        tItem.Text = string.Empty;
    }

    /// <summary>The rewarded unlock's end: a completed ad flags the item and takes it; anything else leaves the picker open.</summary>
    private void OnRewarded(ItemSelector item, bool rewarded)
    {
        if (!rewarded || item == null)
        {
            return;
        }

        item.Unlock();
        LaunchGame(item.mode);
    }

    /// <summary>Button bindings, the prompt's wobble and the captured values, once, before the first frame or the first set-up.</summary>
    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        RewardPrompt.Animate(iReward);
        bChoose.GameObject.SetActive(false);
        _camTransform = CameraTransform();
        _selecting = false;
        _currentItemTransform = null;
        _baseIntensity = _spotlight.intensity;
        tItem.Text = string.Empty;
        bNoItem.OnClick.AddListener(() => AfterInterstitial(() => LaunchGame(Mode_e.Classic)), this);
        bChoose.OnClick.AddListener(Choose, this);
    }

    private void Choose()
    {
        var item = _currentItem;
        if (item == null)
        {
            return;
        }

        if (item.IsUnlock())
        {
            AfterInterstitial(() => LaunchGame(item.mode));
        }
        else
        {
            HubCalls.ShowRewarded(rewarded => OnRewarded(item, rewarded));
        }
    }

    /// <summary>Back in the room, the player looks again and the level is set up with the chosen item.</summary>
    private void StartGame()
    {
        _fade = null;
        ReturnPlayer();
        var map = GAME.map;
        if (map == null)
        {
            return;
        }

        map.OnPlayerInput(Input_e.RELEASE);
        map.SetupGame();
    }

    private static void AfterInterstitial(Action then) => HubCalls.ShowInterstitial(then);

    private static void ReturnPlayer()
    {
        PLAYER.Transform.SetParent(GAME.Transform, worldPositionStays: false);
        PLAYER.Transform.LocalPosition = Vector3.Zero;
        PLAYER.Transform.Forward = Vector3.UnitZ;
    }

    /// <summary>The game camera's transform; the camera holder's own when no camera is set on it (it sits on the camera's object).</summary>
    private Transform? CameraTransform()
    {
        if (_camTransform == null && CAM != null)
        {
            _camTransform = CAM.vlCamera != null ? CAM.vlCamera.Transform : CAM.Transform;
        }

        return _camTransform;
    }
}

using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>
/// The overlay that walks the player through the first gestures of a level (drag, hide, look,
/// hide, look, drag), one panel at a time, and keeps its monster from ever reaching the player.
/// </summary>
public sealed class Tuto : VLBehaviour
{
    private const float SHORT_STEP = 0.5f;
    private const float LONG_STEP = 1f;

    /// <summary>Ten units short of the monster's target behind the player: beyond its kill distance.</summary>
    private const float SAFE_Z = 7f;

    public GameObject _canvas = null!;
    public GameObject _step0 = null!;
    public GameObject _step1 = null!;
    public GameObject _step2 = null!;
    public GameObject _step3 = null!;
    public GameObject _step4 = null!;
    public GameObject _step5 = null!;
    public Monster _monster = null!;

    private Action<Game.States> _onStateChange = null!;
    private Action _toStep1 = null!;
    private Action _toStep2 = null!;
    private Action _toStep3 = null!;
    private Action _toStep4 = null!;
    private Action _toStep5 = null!;

    protected override void Awake()
    {
        base.Awake();
        _toStep1 = () => Swap(_step0, _step1);
        _toStep2 = () => Swap(_step1, _step2);
        _toStep3 = () => Swap(_step2, _step3);
        _toStep4 = () => Swap(_step3, _step4);
        _toStep5 = () => Swap(_step4, _step5);
        _canvas.SetActive(false);
        _onStateChange = OnTutoEnded;
        if (GAME != null)
        {
            GAME.onStateChange.AddListener(_onStateChange, this);
        }
    }

    protected override void LateUpdate()
    {
        if (_monster == null || !_monster.move)
        {
            return;
        }

        var p = _monster.Transform.Position;
        if (p.Z <= SAFE_Z)
        {
            _monster.Transform.Position = p with { Z = SAFE_Z };
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GAME != null)
        {
            GAME.onStateChange.RemoveListener(_onStateChange);
        }
    }

    public void OnTutoEnded(Game.States state)
    {
        switch (state)
        {
            case Game.States.Playing:
                _canvas.SetActive(true);
                break;
            case Game.States.Win:
                _canvas.SetActive(false);
                break;
        }
    }

    /// <summary>A gesture of the player, handed on by the map: the first rule whose gesture and shown panel match moves the overlay on.</summary>
    public void OnPlayerInput(Input_e input)
    {
        if (input == Input_e.PAN && Shown(_step0))
        {
            InvokeCallback(SHORT_STEP, _toStep1, false);
        }
        else if (input == Input_e.HOLD && Shown(_step1))
        {
            InvokeCallback(LONG_STEP, _toStep2, false);
        }
        else if (input == Input_e.RELEASE && Shown(_step2))
        {
            InvokeCallback(LONG_STEP, _toStep3, false);
        }
        else if (input == Input_e.HOLD && Shown(_step3))
        {
            InvokeCallback(SHORT_STEP, _toStep4, false);
        }
        else if (input == Input_e.RELEASE && Shown(_step4))
        {
            InvokeCallback(SHORT_STEP, _toStep5, false);
        }
        else if (input == Input_e.PAN && Shown(_step5))
        {
            _step5.SetActive(false);
        }
    }

    private static bool Shown(GameObject step) => step != null && step.ActiveInHierarchy;

    private static void Swap(GameObject from, GameObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
    }
}

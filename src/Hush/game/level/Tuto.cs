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

    /// <summary>The share of the light kept while the lesson runs: the gauge reaches its first warning, never its last.</summary>
    private const float LESSON_CHARGE = 0.4f;

    public GameObject _canvas = null!;
    public GameObject _step0 = null!;
    public GameObject _step1 = null!;
    public GameObject _step2 = null!;
    public GameObject _step3 = null!;
    public GameObject _step4 = null!;
    public GameObject _step5 = null!;
    public Monster _monster = null!;

    /// <summary>The gesture each panel waits for, in panel order, and how long after it the next panel shows.</summary>
    private static readonly (Input_e Input, float Delay)[] s_rules =
    [
        (Input_e.PAN, SHORT_STEP),
        (Input_e.HOLD, LONG_STEP),
        (Input_e.RELEASE, LONG_STEP),
        (Input_e.HOLD, SHORT_STEP),
        (Input_e.RELEASE, SHORT_STEP),
        (Input_e.PAN, 0f),
    ];

    private GameObject[] _steps = [];
    private Action[] _advance = [];
    private Action<Game.States> _onStateChange = null!;
    private bool _inPlay;

    protected override void Awake()
    {
        base.Awake();
        _steps = [_step0, _step1, _step2, _step3, _step4, _step5];
        // Bound once: a gesture schedules a kept call rather than a new closure.
        _advance = new Action[_steps.Length - 1];
        for (var i = 0; i < _advance.Length; i++)
        {
            var from = i;
            _advance[i] = () => Swap(_steps[from], _steps[from + 1]);
        }

        _canvas.SetActive(false);
        _onStateChange = OnTutoEnded;
        if (GAME != null)
        {
            GAME.onStateChange.AddListener(_onStateChange, this);
        }
    }

    protected override void LateUpdate()
    {
        // The item picker can show over a level in play, where hiding is impossible: the panels wait behind it.
        var shown = _inPlay && !PickerShown();
        if (_canvas.ActiveSelf != shown)
        {
            _canvas.SetActive(shown);
        }

        // Until the last panel has been answered, the light cannot run dry: the lesson comes first.
        var mode = PLAYER != null && PLAYER.character != null ? PLAYER.character.mode : null;
        if (mode != null)
        {
            mode.chargeFloor = shown && InLesson() ? LESSON_CHARGE : 0f;
        }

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
                _inPlay = true;
                _canvas.SetActive(!PickerShown());
                break;
            case Game.States.Win:
                _inPlay = false;
                _canvas.SetActive(false);
                break;
        }
    }

    /// <summary>A gesture of the player, handed on by the map: the first rule whose gesture and shown panel match moves the overlay on.</summary>
    public void OnPlayerInput(Input_e input)
    {
        for (var i = 0; i < s_rules.Length; i++)
        {
            if (s_rules[i].Input != input || !Shown(_steps[i]))
            {
                continue;
            }

            if (i < _advance.Length)
            {
                InvokeCallback(s_rules[i].Delay, _advance[i], false);
            }
            else
            {
                // The last panel goes at once.
                _steps[i].SetActive(false);
            }

            return;
        }
    }

    private bool InLesson()
    {
        for (var i = 0; i < _steps.Length; i++)
        {
            if (Shown(_steps[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool PickerShown() =>
        GAME != null && GAME.menuPickItem != null && GAME.menuPickItem.GameObject.ActiveInHierarchy;

    private static bool Shown(GameObject step) => step != null && step.ActiveInHierarchy;

    private static void Swap(GameObject from, GameObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
    }
}

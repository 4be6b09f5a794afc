using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The capture ball in the player's hand: a tap throws it (the throw animation lets it go and hands
/// the player a new one through its events), and hiding covers the view once the hide has settled.
/// </summary>
public sealed class Poke : IMode
{
    public const string HIDE = "Hide";
    public const string LAUNCH = "Launch";

    public GameObject _quad = null!;
    public Transform _pokeballPos = null!;
    public Template _pfPokeball = null!;
    private Pokeball? _current;
    private bool _canLaunch;

    private Character _character = null!;
    private bool _reported;

    /// <summary>The ball in hand, or none while one is in the air.</summary>
    public Pokeball? current => _current;

    public bool canLaunch => _canLaunch;

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInParent<Character>(includeInactive: true)!;
        _current = null;
        NewPokeball();
        _canLaunch = true;
    }

    public override void On()
    {
        base.On();
        ShowControls();
        SetHide(false);
        if (_quad != null)
        {
            _quad.SetActive(false);
        }
    }

    public override void Off()
    {
        base.Off();
        SetHide(true);
        InvokeCallback(
            Character.HIDE_TIME,
            () =>
            {
                if (PLAYER.action == Player.Action_e.HIDE && _quad != null)
                {
                    _quad.SetActive(true);
                }
            },
            false);
    }

    public override void Tap()
    {
        var body = Body;
        if (body != null && body.animator != null)
        {
            body.animator.SetTrigger(LAUNCH);
        }

        PlaySound();
    }

    /// <summary>Animation event: the throwing hand lets the ball go.</summary>
    public void OnLaunch()
    {
        if (!_canLaunch)
        {
            return;
        }

        var ball = _current;
        _current = null;
        _canLaunch = false;
        if (ball != null)
        {
            ball.Launch();
        }
    }

    /// <summary>Animation event: the ball in hand goes out of sight.</summary>
    public void Swap()
    {
        if (_current != null)
        {
            _current.GameObject.SetActive(false);
        }
    }

    /// <summary>Animation event (and at creation): the ball in hand shows again, or a new one is taken.</summary>
    public void NewPokeball()
    {
        if (_current != null)
        {
            _current.GameObject.SetActive(true);
            return;
        }

        if (_pfPokeball == null || _pokeballPos == null)
        {
            Report(_pfPokeball == null ? "ball template" : "place for the ball in hand");
            return;
        }

        var go = _pfPokeball.Instantiate(_pokeballPos);
        var ball = go != null ? go.GetComponent<Pokeball>() : null;
        if (ball == null)
        {
            Report("Pokeball on its ball template");
            if (go != null)
            {
                Destroy(go);
            }

            return;
        }

        ball.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        ball.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        _current = ball;
    }

    /// <summary>Animation event: a throw may let a ball go.</summary>
    public void CanLaunch() => _canLaunch = true;

    /// <summary>Animation event: no throw lets a ball go until the next <see cref="CanLaunch"/>.</summary>
    public void CantLaunch() => _canLaunch = false;

    private Character? Body => _character != null ? _character : PLAYER.character;

    private void SetHide(bool hide)
    {
        var body = Body;
        if (body != null && body.animator != null)
        {
            body.animator.SetBool(HIDE, hide);
        }
    }

    private void Report(string missing)
    {
        // Every throw asks for a new ball: say it once.
        if (_reported)
        {
            return;
        }

        _reported = true;
        Log.Error($"{GameObject.Name}: the capture ball has no {missing}; nothing is thrown");
    }
}

using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The fireball hand: flames lick the fingers and the hand glows while the player looks; a tap
/// starts the throw, whose animation throws the ball and, at its end, allows the next throw.
/// </summary>
public sealed class FireHandler : IMode
{
    public const string LAUNCH = "Launch";

    private const float THROW_FORCE = 50f;

    public ParticleSystem[] _fxFireHand = [];
    /// <summary>The fireball: a template whose root carries a <see cref="Projectile"/>.</summary>
    public Template? _pfFireBall;
    public Transform _firePoint = null!;
    public Light _light = null!;
    private float _baseIntensity;
    private bool _canLaunch;
    private Action _raised = null!;
    private Action _lowered = null!;

    /// <summary>A tap now starts a throw.</summary>
    public bool canLaunch => _canLaunch;

    protected override void Awake()
    {
        base.Awake();
        RemoveRoomLights();
        ShowControls();
        _raised = () => _canLaunch = true;
        _lowered = () => _canLaunch = false;
        if (_light != null)
        {
            _baseIntensity = _light.intensity;
        }
        else
        {
            Log.Error($"the fireball body {GameObject.Name} has no glow light; the hand plays unlit");
        }

        if (_pfFireBall is null)
        {
            Log.Error($"the fireball body {GameObject.Name} has no fireball template; its throws throw nothing");
        }

        _canLaunch = true;
    }

    public override void On()
    {
        base.On();
        foreach (var fx in _fxFireHand)
        {
            if (fx != null)
            {
                fx.GameObject.SetActive(true);
                fx.Play();
            }
        }

        TweenGlow(_baseIntensity, _raised);
    }

    public override void Off()
    {
        base.Off();
        foreach (var fx in _fxFireHand)
        {
            if (fx != null)
            {
                fx.Stop();
            }
        }

        TweenGlow(0f, _lowered);
    }

    public override void Tap()
    {
        if (!_canLaunch)
        {
            return;
        }

        _canLaunch = false;
        var body = PLAYER.character;
        if (body != null && body.animator != null)
        {
            body.animator.SetTrigger(LAUNCH);
        }
    }

    /// <summary>Animation event of the throw: the ball leaves the hand, which goes dark until the next look.</summary>
    public override void Fire()
    {
        base.Fire();
        foreach (var fx in _fxFireHand)
        {
            if (fx != null)
            {
                fx.Stop(clear: true);
                fx.GameObject.SetActive(false);
            }
        }

        if (_pfFireBall is null || _firePoint == null)
        {
            return;
        }

        var parent = GAME.map != null ? GAME.map.Transform : null;
        var ball = _pfFireBall.Instantiate(parent);
        var projectile = ball != null ? ball.GetComponent<Projectile>() : null;
        if (projectile == null)
        {
            Log.Error($"the fireball template {_pfFireBall.Path} has no Projectile");
            if (ball != null)
            {
                Destroy(ball);
            }

            return;
        }

        ball!.Transform.SetPositionAndRotation(_firePoint.Position, System.Numerics.Quaternion.Identity);
        projectile.Launch(_firePoint.Forward * THROW_FORCE);
    }

    /// <summary>Animation event at the end of the throw: the next tap throws again.</summary>
    public void ResetLaunch() => _canLaunch = true;

    private void TweenGlow(float intensity, Action done)
    {
        if (_light == null)
        {
            done();
            return;
        }

        Tween.Kill(_light);
        _light.TweenIntensity(intensity, Character.HIDE_TIME).SetEase(Ease.Linear).OnComplete(done);
    }
}

using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Items;

/// <summary>
/// The flame thrower: its jet burns while the player looks and kills every monster it touches. The
/// tank never refills: the jet shrinks as the fuel runs down, and an empty tank lets the nearest
/// monster in. Hiding puts the jet out and saves fuel.
/// </summary>
public sealed class FlameThrower : IMode
{
    public const string FLAME_THROWER = "FlameThrower";
    public const string FIRE_FLAME_THROWER = "FireFlameThrower";

    private static readonly Vector3 FULL_JET = new(15f, 15f, 10f);

    public float _fuelTime = 20f;
    public float _decreaseSpeed = 1f;
    public Light _spotLight = null!;
    public GameObject _fx = null!;
    public Image _iGauge = null!;
    private float _timer;
    private bool _on;

    /// <summary>Seconds of fuel used.</summary>
    public float timer => _timer;

    public bool on => _on;

    protected override void Awake()
    {
        base.Awake();
        _fuelTime = EffectiveStat(_fuelTime);
        if (_iGauge == null)
        {
            Log.Error($"the flame thrower body {GameObject.Name} has no fuel gauge; it burns without one");
        }

        if (_spotLight == null)
        {
            Log.Error($"the flame thrower body {GameObject.Name} has no flame light; it burns unlit");
        }

        if (_fx == null)
        {
            Log.Error($"the flame thrower body {GameObject.Name} has no flame jet; it cannot burn anything");
        }
    }

    protected override void Start()
    {
        ShowControls();
        RemoveRoomLights();
        SetBool(FLAME_THROWER, true);
        SetJet(false);
        On();
    }

    /// <summary>
    /// The fuel burns only in play: the body is mounted while the home menu is still up, and a tank
    /// that emptied there would end a level not yet begun. For the same reason the jet only shows in play.
    /// </summary>
    protected override void Update()
    {
        var playing = GAME.state == Game.States.Playing;
        SetJet(_on && playing);
        if (!playing || !_on || _timer >= _fuelTime)
        {
            return;
        }

        FuelDown();
        if (_timer >= _fuelTime)
        {
            Off();
            active = false;
            if (GAME.map != null)
            {
                GAME.map.KillPlayer();
            }
        }
    }

    /// <summary>After the frame's animations: the flame's light dims with the fuel left.</summary>
    protected override void LateUpdate()
    {
        if (_spotLight != null && _iGauge != null)
        {
            _spotLight.intensity *= _iGauge.FillAmount;
        }
    }

    public override void On()
    {
        base.On();
        _on = true;
        if (_spotLight != null)
        {
            _spotLight.Enabled = true;
        }

        SetBool(FIRE_FLAME_THROWER, true);
        SetJet(GAME.state == Game.States.Playing);
    }

    public override void Off()
    {
        base.Off();
        _on = false;
        if (_spotLight != null)
        {
            _spotLight.Enabled = false;
        }

        SetBool(FIRE_FLAME_THROWER, false);
        SetJet(false);
    }

    /// <summary>The flame thrower has nothing to do on a tap.</summary>
    public override void Tap()
    {
    }

    public void FuelDown()
    {
        _timer += Time.DeltaTime * _decreaseSpeed;
        var t = Math.Clamp(_timer / _fuelTime, 0f, 1f);
        if (_fx != null)
        {
            _fx.Transform.LocalScale = JetScale(t);
        }

        if (_iGauge != null)
        {
            _iGauge.FillAmount = 1f - t;
        }
    }

    /// <summary>The jet's scale with a share <paramref name="used"/> of the tank burnt: full (15, 15, 10), shrinking to nothing.</summary>
    public static Vector3 JetScale(float used) => FULL_JET * (1f - used);

    private void SetJet(bool shown)
    {
        if (_fx != null && _fx.ActiveSelf != shown)
        {
            _fx.SetActive(shown);
        }
    }

    private static void SetBool(string name, bool value)
    {
        var body = PLAYER.character;
        if (body != null && body.animator != null)
        {
            body.animator.SetBool(name, value);
        }
    }
}

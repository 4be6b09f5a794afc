/*
 * Counts burnt seconds in _timer against _time, which Awake raises by the upgrade level. On and
 * Off only gate that count and the light, so hiding pauses the burn and restores nothing. When the
 * count reaches _time, Update has the map kill the player.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;

namespace Hush.Items;

/// <summary>A candle that burns down while the player looks and never grows back; its flame's reach shrinks with it.</summary>
public sealed class Candle : IMode
{
    private const float FULL_RANGE = 50f;
    private const float BURNT_HEIGHT = 0.9f;

    public float _time = 10f;
    public Light _pointLight = null!;
    public Transform _toScale = null!;
    public GameObject _light = null!;

    private float _timer;
    private bool _on;

    protected override void Awake()
    {
        base.Awake();
        _timer = 0f;
        _time = EffectiveStat(_time);
        ShowControls();
        RemoveRoomLights();
    }

    protected override void Update()
    {
        // The _timer < _time test also keeps the kill to one call, since nothing here lowers
        // _timer afterwards.
        if (GAME.state == Game.States.Playing && _on && _timer < _time)
        {
            FillDown();
            if (_timer >= _time)
            {
                KillPlayer();
            }
        }
    }

    public override void On()
    {
        base.On();
        _on = true;
        _pointLight.Enabled = true;
        _light.SetActive(true);
    }

    public override void Off()
    {
        base.Off();
        _on = false;
        _pointLight.Enabled = false;
        _light.SetActive(false);
    }

    private void FillDown()
    {
        // With chargeFloor above 0, Spend holds _timer short of _time, so the candle cannot burn
        // out.
        _timer = Spend(_timer + Time.DeltaTime, _time);
        var t = Math.Clamp(_timer / _time, 0f, 1f);
        // Half burnt, t = 0.5 gives range 25 and height 0.55; at t = 1 they are 0 and 0.1.
        _pointLight.range = FULL_RANGE - (FULL_RANGE * t);
        _toScale.LocalScale = new Vector3(1f, 1f - (BURNT_HEIGHT * t), 1f);
    }

    private void KillPlayer()
    {
        _pointLight.Enabled = false;
        active = false;
        if (GAME.map != null)
        {
            GAME.map.KillPlayer();
        }
    }
}

/*
 * Tracks spent charge in _timer, from 0 (full) up to _time (empty), while the gauge image shows
 * the inverse share. Update drains or recharges it according to _on, which On and Off set, and
 * only while the game is in its Playing state. FillDown and FillUp compare the gauge before and
 * after each step, so warnings, colour and flicker change on the frame that crosses a threshold.
 * The image's FillAmount is therefore working state as well as display: the crossing tests, On and
 * the flicker routine all read it.
 */
using System.Collections;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Feedback;

namespace Hush.Items;

/// <summary>
/// The torch: drains while the player looks, recharges while the player hides, warns at the
/// gauge's thresholds, flickers below the red one, and lets the nearest monster in when empty.
/// </summary>
public sealed class Lamp : IMode
{
    /// <summary>
    /// Shares of the gauge, not seconds: with _time at 10, yellow is crossed once _timer passes 3
    /// and red once it passes 6.5.
    /// </summary>
    public const float RED = 0.35f;
    public const float YELLOW = 0.7f;

    private const float COLOR_TIME = 0.25f;
    private const float FLICKER_OFF = 0.05f;
    private const float FLICKER_MAX_GAP = 0.5f;
    private const float DIM_FLOOR = 0.25f;
    private const float PULSE = 0.12f;
    private const float PULSE_TIME = 0.6f;

    public float _time = 10f;
    public float _decreaseSpeed = 1.25f;
    public Image _fill = null!;
    public Color _cGreen = Color.White;
    public Color _cYellow = Color.White;
    public Color _cRed = Color.White;
    public GameObject _danger = null!;
    public GameObject _dangerHard = null!;
    public GameObject _pointLight = null!;
    public GameObject _spotLight = null!;

    private float _timer;
    private bool _on;
    private Routine? _blink;
    private Tween? _colorTween;
    private float _blinkUntil;
    private WaitForSeconds _flickerOff = null!;
    private WaitUntil _flickerGap = null!;
    private Light? _spot;
    private float _spotIntensity;
    private bool _drained;

    protected override void Awake()
    {
        base.Awake();
        _data.baseStat = _time;
        _flickerOff = new WaitForSeconds(FLICKER_OFF);
        // Both waits are built once and reused by every flicker. The gap varies in length, so it
        // waits on _blinkUntil, which the routine must set before yielding it.
        _flickerGap = new WaitUntil(() => Time.GameTime >= _blinkUntil);
        _spot = _spotLight.GetComponent<Light>();
        // The undimmed intensity, read before any flicker can alter it; DimOf scales it and
        // StopBlink restores it.
        _spotIntensity = _spot != null ? _spot.intensity : 0f;
        RemoveRoomLights();
        ShowControls();
    }

    protected override void Update()
    {
        if (GAME.state != Game.States.Playing)
        {
            return;
        }

        // Strict bounds make both ends rest states: a full lamp that is off does nothing, and an
        // empty one that is on does not reach KillPlayer again.
        if (_on && _timer < _time)
        {
            FillDown();
            if (_timer >= _time)
            {
                KillPlayer();
            }
        }
        else if (!_on && _timer > 0f)
        {
            FillUp();
            if (_timer <= 0f)
            {
                // The last recharge step can overshoot below zero; resetting makes the next drain
                // start from exactly full.
                _timer = 0f;
            }
        }
    }

    public override void On()
    {
        base.On();
        _on = true;
        _pointLight.SetActive(true);
        _spotLight.SetActive(true);
        // FillDown starts the flicker only while crossing red, so a lamp switched back on below
        // red has to start it here.
        if (_fill.FillAmount < RED)
        {
            StartBlink();
        }
    }

    public override void Off()
    {
        base.Off();
        _on = false;
        // Must come before the objects are switched off: StopBlink relights the spot, and without
        // a Light component it does so by activating the spot object.
        StopBlink();
        _pointLight.SetActive(false);
        _spotLight.SetActive(false);
    }

    private void FillDown()
    {
        if (!_drained)
        {
            // The first drain draws the eye to the gauge once: a short pulse.
            _drained = true;
            // The pulse goes to the fill image's grandparent and is skipped when the hierarchy is
            // shallower.
            var gauge = _fill.Transform.Parent != null ? _fill.Transform.Parent.Parent : null;
            if (gauge != null)
            {
                gauge.PunchScale(new System.Numerics.Vector3(PULSE, PULSE, 0f), PULSE_TIME, 4, 0.5f);
            }
        }

        var f0 = _fill.FillAmount;
        _timer = Spend(_timer + (Time.DeltaTime * _decreaseSpeed), _time);
        var f1 = Gauge(_timer, _time);
        _fill.FillAmount = f1;
        // Fires once per crossing: a step from 0.705 to 0.695 passes the test, the next one from
        // 0.695 does not.
        if (f1 < YELLOW && YELLOW <= f0)
        {
            _danger.SetActive(true);
            _dangerHard.SetActive(false);
            TweenColor(_cYellow);
        }
        else if (f1 < RED && RED <= f0)
        {
            _danger.SetActive(false);
            _dangerHard.SetActive(true);
            TweenColor(_cRed);
            StartBlink();
        }
    }

    private void FillUp()
    {
        var f0 = _fill.FillAmount;
        // Recharging ignores _decreaseSpeed and runs at one unit a second, so 5 spent units take
        // five seconds to return.
        _timer -= Time.DeltaTime;
        var f1 = Gauge(_timer, _time);
        _fill.FillAmount = f1;
        if (f0 < YELLOW && YELLOW <= f1)
        {
            StopBlink();
            _danger.SetActive(false);
            _dangerHard.SetActive(false);
            TweenColor(_cGreen);
        }
        else if (f0 < RED && RED <= f1)
        {
            StopBlink();
            _danger.SetActive(true);
            _dangerHard.SetActive(false);
            TweenColor(_cYellow);
        }
    }

    private void KillPlayer()
    {
        StopBlink();
        _pointLight.SetActive(false);
        _spotLight.SetActive(false);
        active = false;
        if (GAME.map != null)
        {
            GAME.map.KillPlayer();
        }
    }

    /// <summary>Short cuts of the spot light, closer together as the charge runs down; with fewer flashes, a slow dim instead.</summary>
    private IEnumerator FlashlightBlink()
    {
        // Dims anew each frame because the gauge keeps moving. Without a Light there is no
        // intensity to scale, so the routine goes straight to the cuts.
        while (Comfort.ReduceFlashing && _spot != null)
        {
            _spot.intensity = _spotIntensity * DimOf(_fill.FillAmount);
            yield return null;
        }

        while (true)
        {
            // The lit gap shrinks with the gauge while the cut stays at 0.05 s: 0.5 s at 0.35,
            // 0.25 s at 0.175 and none when empty.
            var gap = FLICKER_MAX_GAP * Math.Clamp(_fill.FillAmount / RED, 0f, 1f);
            SetSpotLit(false);
            yield return _flickerOff;
            SetSpotLit(true);
            _blinkUntil = Time.GameTime + gap;
            yield return _flickerGap;
        }
    }

    private void StartBlink()
    {
        // One flicker at a time: a second start would double the cuts.
        StopBlink();
        _blink = StartRoutine(FlashlightBlink());
    }

    private void StopBlink()
    {
        StopRoutine(_blink);
        _blink = null;
        // The routine may have been stopped in the middle of a cut or while dimmed, so both the
        // lit state and the intensity are put back.
        SetSpotLit(true);
        if (_spot != null)
        {
            _spot.intensity = _spotIntensity;
        }
    }

    /// <summary>The share of the beam left below the red threshold when flashes are reduced: full at red, a quarter when empty.</summary>
    internal static float DimOf(float fill) => DIM_FLOOR + ((1f - DIM_FLOOR) * Math.Clamp(fill / RED, 0f, 1f));

    /// <summary>The flicker cuts the spot's light rather than its object: the cut then costs no allocation.</summary>
    private void SetSpotLit(bool lit)
    {
        if (_spot != null)
        {
            _spot.Enabled = lit;
        }
        else
        {
            _spotLight.SetActive(lit);
        }
    }

    private void TweenColor(Color color)
    {
        // Two thresholds can be crossed within the 0.25 s fade; killing the older tween keeps two
        // of them from writing the same colour.
        _colorTween?.Kill();
        _colorTween = _fill.TweenColor(color, COLOR_TIME);
    }

    /// <summary>
    /// With a total of 10, a timer of 3 gives 0.7; the clamp keeps an overshoot at either end
    /// within 0 to 1.
    /// </summary>
    internal static float Gauge(float timer, float total) => 1f - Math.Clamp(timer / total, 0f, 1f);
}

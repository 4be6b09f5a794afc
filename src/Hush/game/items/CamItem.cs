using System.Globalization;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Items;

/// <summary>
/// The night-vision camera: its own light and overlay (blinking record mark, battery gauge,
/// recording clock); the battery drains while the camera is on and an empty one lets the nearest
/// monster in. While it is on, the game camera's post effect is night vision; otherwise the room's grain.
/// </summary>
public sealed class CamItem : IMode
{
    public const float RED = 0.35f;
    public const float YELLOW = 0.7f;

    private const float COLOR_TIME = 0.25f;
    private const float REC_BLINK = 0.5f;
    private const int MAX_CACHED_SECONDS = 3600;

    public float _batteryLifeTime = 10f;
    public float _decreaseSpeed = 1f;
    public MeshRenderer _quad = null!;
    public GameObject _cameraUI = null!;
    public Image _iRec = null!;
    public Image _iBattery = null!;
    public Text _tTime = null!;
    public Color _cGreen = Color.White;
    public Color _cYellow = Color.White;
    public Color _cRed = Color.White;

    private GameObject _light = null!;
    private float _time;
    private float _timer;
    private bool _on;
    private int _shownSecond = -1;
    private string[] _clock = [];
    private Tween? _colorTween;

    /// <summary>The picture is green and grainy, with a clear view to the back wall, while the camera is on.</summary>
    public bool nightVision => _on;

    protected override void Awake()
    {
        base.Awake();
        _on = false;
        _data.baseStat = _batteryLifeTime;
        _light = PLAYER.lCam;
        ShowControls();
    }

    protected override void Start()
    {
        RemoveRoomLights();
        _iBattery.Color = _cGreen;
        _iBattery.FillAmount = 1f;
        _batteryLifeTime = EffectiveStat(_data.baseStat);
        _time = 0f;
        _timer = 0f;
        BuildClock();
        _iRec.TweenAlpha(0f, REC_BLINK).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _cameraUI.SetActive(true);
    }

    protected override void Update()
    {
        _cameraUI.SetActive(GAME.state == Game.States.Playing);
        if (!_on)
        {
            return;
        }

        UpdateTimeRec();
        if (_timer < _batteryLifeTime)
        {
            FillDown();
            if (_timer >= _batteryLifeTime)
            {
                active = false;
                if (GAME.map != null)
                {
                    GAME.map.KillPlayer();
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (PLAYER != null && PLAYER.lCam != null)
        {
            PLAYER.lCam.SetActive(false);
        }

        SetNightVision(false);
    }

    public override void On()
    {
        base.On();
        SetActive(_light, true);
        _cameraUI.SetActive(true);
        _on = true;
        SetNightVision(true);
    }

    public override void Off()
    {
        base.Off();
        _cameraUI.SetActive(false);
        SetActive(_light, false);
        _on = false;
        SetNightVision(false);
    }

    /// <summary>"00:MM:SS" for a recording time in seconds.</summary>
    public static string ClockText(float seconds)
    {
        var whole = (int)seconds;
        return "00:" + (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void FillDown()
    {
        var f0 = _iBattery.FillAmount;
        _timer = Spend(_timer + (Time.DeltaTime * _decreaseSpeed), _batteryLifeTime);
        var f1 = Lamp.Gauge(_timer, _batteryLifeTime);
        _iBattery.FillAmount = f1;
        if (f1 < YELLOW && YELLOW <= f0)
        {
            TweenColor(_cYellow);
        }
        else if (f1 < RED && RED <= f0)
        {
            TweenColor(_cRed);
        }
    }

    private void UpdateTimeRec()
    {
        _time += Time.DeltaTime;
        var second = (int)_time;
        if (second == _shownSecond)
        {
            return;
        }

        _shownSecond = second;
        _tTime.Text = second < _clock.Length ? _clock[second] : ClockText(_time);
    }

    /// <summary>The clock's texts up front: it only runs while the battery does, so a frame never builds one.</summary>
    private void BuildClock()
    {
        var seconds = _decreaseSpeed > 0f ? (int)MathF.Ceiling(_batteryLifeTime / _decreaseSpeed) + 2 : MAX_CACHED_SECONDS;
        _clock = new string[Math.Clamp(seconds, 1, MAX_CACHED_SECONDS)];
        for (var i = 0; i < _clock.Length; i++)
        {
            _clock[i] = ClockText(i);
        }
    }

    private void TweenColor(Color color)
    {
        _colorTween?.Kill();
        _colorTween = _iBattery.TweenColor(color, COLOR_TIME);
    }

    /// <summary>The post effect next to the game camera, when it has one: night vision, or back to the room's grain.</summary>
    private static void SetNightVision(bool on)
    {
        var camera = CAM != null ? CAM.vlCamera : null;
        var effect = camera != null ? camera.GetComponent<PostEffect>() : null;
        if (effect == null)
        {
            return;
        }

        if (on)
        {
            effect.UseNightVision();
        }
        else
        {
            effect.UseGrain();
        }
    }

    private static void SetActive(GameObject go, bool value)
    {
        if (go != null)
        {
            go.SetActive(value);
        }
    }
}

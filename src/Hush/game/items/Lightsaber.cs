using System.Numerics;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The light sword: the blade grows and lights the room when the player looks and goes out when the
/// player hides; a tap swings it, and the character's contact rule cuts what the blade touches. A
/// change of mind midway turns the blade back from where it stands.
/// </summary>
public sealed class Lightsaber : IMode
{
    public const string LIGHTSABER = "Lightsaber";

    public static float LENGTH = 40f;
    public static float RANGE = 90f;
    public static float TWEEN_TIME = 0.5f;

    public GameObject _saberCollider = null!;
    public VolumetricLine _saberLine = null!;
    public Transform _lightScaler = null!;
    public Light _light = null!;
    private float _currentScale;
    private Tween? _tweenerSaber;
    private Tween? _tweenerLight;
    private Vector3 _tmp;

    private Character _character = null!;
    private Action<float> _applyLength = null!;
    private Func<float> _readLength = null!;
    private Func<float> _readRange = null!;
    private Action<float> _applyRange = null!;
    private Action _goneOut = null!;

    /// <summary>The blade's length now, from 0 (out) to <see cref="LENGTH"/>.</summary>
    public float currentScale => _currentScale;

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInParent<Character>(includeInactive: true)!;
        _applyLength = TweenUpdate;
        _readLength = () => _currentScale;
        _readRange = () => _light != null ? _light.range : 0f;
        _applyRange = r =>
        {
            if (_light != null)
            {
                _light.range = r;
            }
        };
        _goneOut = () => ShowBlade(false);
        ReportMissing();
        RemoveRoomLights();
        ShowBlade(false);
        if (_saberLine != null)
        {
            _saberLine.SetStartAndEndPoints(_saberLine.startPos, Vector3.Zero);
        }

        _currentScale = 0f;
        if (_lightScaler != null)
        {
            _lightScaler.LocalScale = new Vector3(1f, 0f, 1f);
        }

        _applyRange(0f);
        ShowControls();
    }

    protected override void Start()
    {
        if (_character != null && _character.animator != null)
        {
            _character.animator.SetBool(LIGHTSABER, true);
        }
    }

    public override void On()
    {
        base.On();
        if (_saberCollider != null)
        {
            _saberCollider.SetActive(_character == null || !_character.dead);
        }

        if (_saberLine != null)
        {
            _saberLine.GameObject.SetActive(true);
        }

        ResetTweeners();
        if (_lightScaler != null)
        {
            _lightScaler.TweenScaleY(1f, TWEEN_TIME);
        }

        _tweenerLight = Tween.To(this, _readRange, _applyRange, RANGE, TWEEN_TIME).SetEase(Ease.Linear);
        _tweenerSaber = Tween.To(this, _readLength, _applyLength, LENGTH, TWEEN_TIME).SetEase(Ease.Linear);
    }

    public override void Off()
    {
        base.Off();
        ResetTweeners();
        if (_lightScaler != null)
        {
            _lightScaler.TweenScaleY(0f, TWEEN_TIME);
        }

        _tweenerLight = Tween.To(this, _readRange, _applyRange, 0f, TWEEN_TIME).SetEase(Ease.Linear);

        // The blade keeps its contact volume until it has gone out.
        _tweenerSaber = Tween.To(this, _readLength, _applyLength, 0f, TWEEN_TIME).SetEase(Ease.Linear).OnComplete(_goneOut);
    }

    public override void Tap()
    {
        var body = _character != null ? _character : PLAYER.character;
        if (body != null)
        {
            body.TapLightsaber();
        }

        PlaySound();
    }

    /// <summary>Stops the blade and light where they stand, so the next change starts from there.</summary>
    public void ResetTweeners()
    {
        if (_saberLine != null)
        {
            _tmp = _saberLine.endPos;
        }

        _tweenerSaber?.Kill();
        _tweenerLight?.Kill();
        _tweenerSaber = null;
        _tweenerLight = null;
        if (_lightScaler != null)
        {
            Tween.Kill(_lightScaler);
        }
    }

    /// <summary>Applies a blade length: the line's end point rises along its y.</summary>
    public void TweenUpdate(float value)
    {
        _currentScale = value;
        if (_saberLine != null)
        {
            _saberLine.SetStartAndEndPoints(_saberLine.startPos, new Vector3(_tmp.X, value, _tmp.Z));
        }
    }

    private void ShowBlade(bool shown)
    {
        if (_saberCollider != null)
        {
            _saberCollider.SetActive(shown);
        }

        if (_saberLine != null)
        {
            _saberLine.GameObject.SetActive(shown);
        }
    }

    private void ReportMissing()
    {
        var missing = new List<string>();
        if (_saberLine == null)
        {
            missing.Add("blade line");
        }

        if (_saberCollider == null)
        {
            missing.Add("contact volume");
        }

        if (_lightScaler == null || _light == null)
        {
            missing.Add("light");
        }

        if (missing.Count > 0)
        {
            Log.Error($"{GameObject.Name}: the light sword has no {string.Join(" and no ", missing)}");
        }
    }
}

using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.Gestures;
using Hush.Engine.UI;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The gun: drags steer an aim marker like a joystick, the fire button shoots a ray from the camera
/// through the marker, and the hand follows the marker. A shot recoils, flashes, shakes the view and
/// holds the monsters for a second; a monster it hits dies and is knocked up and back. There is no
/// hiding with the gun: the monsters come on slower instead.
/// </summary>
public sealed class Gun : IMode
{
    public const string GUN = "Gun";

    /// <summary>How far the drag's anchor may lag behind the finger, in pixels at the reference screen height.</summary>
    public static float MAX_DISTANCE = 200f;

    private const float PLANE_DISTANCE = 100f;
    private const float SHOT_RANGE = 200f;
    private const float MONSTER_SLOWDOWN = 1.75f;
    private const float RECOIL_TIME = 0.5f;
    private const float HOLD_MONSTERS = 1f;
    private const float SHAKE_TIME = 0.5f;
    private const float SHAKE_STRENGTH = 1f;
    private const float KNOCK_UP = 5f;
    private const float KNOCK_UP_TIME = 0.25f;
    private const float KNOCK_BACK = 10f;
    private const float KNOCK_TIME = 0.5f;
    private static readonly Vector3 REST = new(-90f, 90f, -90f);
    private static readonly Vector3 RECOIL = new(-135f, 90f, -90f);

    public float _fireRate = 1f;
    public float _firePointSpeed = 3f;
    public MuzzleFlash _muzzle = null!;
    public Transform _hand = null!;
    public Transform _handArmature = null!;
    public GameObject _ui = null!;
    public RectTransform _iFirePoint = null!;
    public Button _bFire = null!;

    private GameObject _light = null!;
    private float _timer;
    private Vector2 _startPos;
    private Vector2 _pos;
    private Plane _plane;
    private Vector3 _gunFireRotation;
    private Quaternion _handRest = Quaternion.Identity;
    private Action _onFirePressed = null!;
    private Action _holdOver = null!;

    /// <summary>The hand's pose as the recoil tween leaves it.</summary>
    public Vector3 gunFireRotation => _gunFireRotation;

    /// <summary>Seconds since the last shot, counted up to the fire rate.</summary>
    public float timer => _timer;

    protected override void Awake()
    {
        base.Awake();
        _light = PLAYER != null ? PLAYER.lGun : null!;
        _onFirePressed = OnFirePressed;
        _holdOver = () =>
        {
            if (GAME.map != null)
            {
                GAME.map.NotifyMonsters(true);
            }
        };
    }

    protected override void Start()
    {
        _plane = new Plane(new Vector3(0f, 0f, -1f), PLANE_DISTANCE);
        if (Present(_bFire, "fire button"))
        {
            _bFire.OnClick.AddListener(_onFirePressed, this);
        }

        if (Present(_iFirePoint, "aim marker"))
        {
            _iFirePoint.AnchoredPosition = Vector2.Zero;
            _iFirePoint.GameObject.SetActive(true);
        }

        RemoveRoomLights();
        _timer = _fireRate;
        if (_bFire != null)
        {
            _bFire.GameObject.SetActive(true);
        }

        if (Present(_light, "light"))
        {
            _light.SetActive(true);
        }

        // The gun takes the drags for its marker, so the view stays where it is put now: facing the room.
        PLAYER.Transform.LocalRotation = Quaternion.Identity;
        var menu = GAME.menuGame;
        menu.bHide.GameObject.SetActive(false);
        menu.bTurn.GameObject.SetActive(GAME.map != null && GAME.map.isSpecialMap);
        var body = PLAYER.character;
        if (body != null && body.animator != null)
        {
            body.animator.SetBool(GUN, true);
        }

        if (GAME.map != null)
        {
            GAME.map.DecreaseMonstersSpeed(MONSTER_SLOWDOWN);
        }

        _gunFireRotation = REST;
        if (_hand != null)
        {
            _handRest = _hand.LocalRotation;
        }
    }

    protected override void Update()
    {
        if (GAME.state == Game.States.Playing && _timer < _fireRate)
        {
            _timer += Time.DeltaTime;
        }
    }

    protected override void LateUpdate()
    {
        if (GAME.state == Game.States.Playing)
        {
            AimHand();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_light != null)
        {
            _light.SetActive(false);
        }
    }

    public override void OnPanUpdate(PanRecognizer pan)
    {
        switch (pan.State)
        {
            case GestureState.Began:
                _startPos = pan.FocusPoint;
                _pos = pan.FocusPoint;
                break;
            case GestureState.Executing:
            case GestureState.Ended:
                _pos = pan.FocusPoint;
                break;
            default:
                return;
        }

        UpdateUI();
    }

    /// <summary>Moves the marker towards the finger from the drag's anchor, at most <see cref="_firePointSpeed"/> pixels, dragging the anchor along when the finger runs away.</summary>
    public void UpdateUI()
    {
        var max = GetMaxDistance();
        var away = _startPos - _pos;
        if (away.Length() > max)
        {
            _startPos = _pos + (Vector2.Normalize(away) * max);
        }

        if (_iFirePoint == null || !(max > 0f))
        {
            return;
        }

        _iFirePoint.Position += (_pos - _startPos) / max * _firePointSpeed;
    }

    public float GetMaxDistance() => MAX_DISTANCE * ScreenScaleH();

    /// <summary>The element's rectangle in screen pixels: its lower left corner and its size.</summary>
    public static UiRect GetScreenCoordinates(RectTransform uiElement)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        uiElement.GetWorldCorners(corners);
        return new UiRect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    public override void Fire()
    {
        base.Fire();
        Tween.To(this, () => _gunFireRotation, v => _gunFireRotation = v, RECOIL, RECOIL_TIME)
            .SetEase(Ease.OutBack)
            .OnComplete(() => Tween.To(this, () => _gunFireRotation, v => _gunFireRotation = v, REST, RECOIL_TIME).SetEase(Ease.OutBack));
        if (GAME.map != null)
        {
            GAME.map.NotifyMonsters(false);
            InvokeCallback(HOLD_MONSTERS, _holdOver, false);
        }

        if (CAM != null)
        {
            CAM.ScreenShake(SHAKE_STRENGTH, SHAKE_TIME);
        }

        if (_muzzle != null)
        {
            _muzzle.Fire();
        }

        var camera = ShotCamera();
        if (camera == null || _iFirePoint == null)
        {
            return;
        }

        var at = GetScreenCoordinates(_iFirePoint);
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector2(at.X, at.Y)), out var hit, SHOT_RANGE) || !hit.GameObject.CompareTag(Character.MONSTER_TAG))
        {
            return;
        }

        var monster = hit.Collider.GetComponentInParent<Monster>();
        if (monster != null)
        {
            monster.Die();
        }

        KnockBack(hit.Transform);
    }

    /// <summary>
    /// The point of the aim plane under the marker, seen from the camera; false when the ray runs
    /// along the plane or away from it.
    /// </summary>
    public static bool AimPoint(Ray ray, Plane plane, out Vector3 point)
    {
        var den = Vector3.Dot(ray.Direction, plane.Normal);
        point = default;
        if (MathF.Abs(den) < 8f * float.Epsilon)
        {
            return false;
        }

        var t = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / den;
        if (t <= 0f)
        {
            return false;
        }

        point = ray.Origin + (t * ray.Direction);
        return true;
    }

    /// <summary>The hand's local angles that turn it from its current pose towards <paramref name="direction"/>.</summary>
    public static Vector3 HandAngles(Vector3 direction, Vector3 forward, Vector3 up, Vector3 right)
    {
        var f = Vector3.Dot(direction, forward);
        var u = Vector3.Dot(direction, up);
        var r = Vector3.Dot(direction, right);
        var a = SignedAngle((Vector3.UnitX * f) + (Vector3.UnitZ * u), up, Vector3.UnitY);
        var b = SignedAngle((Vector3.UnitY * r) + (Vector3.UnitZ * u), up, Vector3.UnitX);
        return new Vector3(0f, 90f - a, 90f - b);
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, negative when <paramref name="axis"/> points against their cross product.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Rotations.Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    private void OnFirePressed()
    {
        if (_timer < _fireRate)
        {
            return;
        }

        _timer = 0f;
        Fire();
    }

    private void AimHand()
    {
        var camera = ShotCamera();
        if (camera == null || _iFirePoint == null || _hand == null)
        {
            return;
        }

        var at = GetScreenCoordinates(_iFirePoint);
        if (!AimPoint(camera.ScreenPointToRay(new Vector2(at.X, at.Y)), _plane, out var point))
        {
            return;
        }

        var d = point - _hand.Position;
        d = d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);

        // The angles are measured against the hand's rest pose, where its up axis runs along the
        // barrel: measured against the pose of the last frame, each aim would feed the next and the
        // hand would swing wildly.
        var parent = _hand.Parent;
        var rest = (parent != null ? parent.Rotation : Quaternion.Identity) * _handRest;
        _hand.LocalEulerAngles = HandAngles(d, Vector3.Transform(Vector3.UnitZ, rest), Vector3.Transform(Vector3.UnitY, rest), Vector3.Transform(Vector3.UnitX, rest));
        if (_handArmature != null)
        {
            _handArmature.LocalEulerAngles = _gunFireRotation;
        }
    }

    /// <summary>The hit monster jumps up and back and falls over backwards.</summary>
    private static void KnockBack(Transform t)
    {
        var y = t.LocalPosition.Y;
        t.TweenLocalPositionY(y + KNOCK_UP, KNOCK_UP_TIME).OnComplete(() => t.TweenLocalPositionY(y, KNOCK_UP_TIME));
        t.TweenLocalPositionZ(t.LocalPosition.Z + KNOCK_BACK, KNOCK_TIME);
        t.TweenLocalRotation(t.LocalEulerAngles - new Vector3(90f, 0f, 0f), KNOCK_TIME).SetEase(Ease.OutBounce);
    }

    private static Camera? ShotCamera() => CAM != null ? CAM.vlCamera : null;

    private bool Present(object? part, string what)
    {
        if (part is EngineObject o ? o != null : part is not null)
        {
            return true;
        }

        Log.Error($"the gun body {GameObject.Name} has no {what}; the gun plays without it");
        return false;
    }
}

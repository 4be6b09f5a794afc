using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Services.Feedback;

namespace Hush.Level;

/// <summary>
/// An enemy of the room. Frozen until the map lets it move, it then advances on the player in its
/// own way; within its kill distance it freezes every monster and arms the kill, and the jump scare
/// fires the next time it is stopped (at once with the gun), losing the level a second later.
/// </summary>
public sealed class Monster : VLBehaviour
{
    public const string CYCLE = "cycle";
    public const string IS_DESCENDING = "isDescending";
    public const string SCARE = "Scare";
    public const string UNTAGGED = "Untagged";
    public const float CEILING_HEIGHT = 25f;
    public const float LOSE_DELAY = 1f;
    private const float SPEED_FACTOR = 1.75f;
    private const float BEHIND_PLAYER = 3f;
    private const float SPOT_DELAY = 0.1f;
    private const float ZIGZAG_MIN = 5f;
    private const float ZIGZAG_SPREAD = 12f;
    private const float BOUNCE_DISTANCE = 10f;
    private const float BOUNCE_HEIGHT = 3f;
    private const float BOUNCE_TIME = 1f;
    private const float SOFT_FACE = 0.5f;
    private const float SOFT_FACE_TIME = 0.5f;

    static Monster() => World.RegisterStaticReset(() => s_random = null);

    private static GameRandom? s_random;

    public float _speed = 4f;
    public float _stoppingDistance = 7f;
    public Light _spot = null!;
    public Transform _fireSpot = null!;

    /// <summary>The middle of the face: the view follows it through the jump scare (the model's root when unset).</summary>
    public Transform? _face;
    public MonsterType monsterType = MonsterType.NORMAL;
    public Monster littleMonster = null!;
    public Transform skeleton = null!;
    public Color mainColor = new(1f, 1f, 1f, 1f);
    private bool _move;
    private Animator _animator = null!;
    private Rigidbody _rigidbody = null!;
    private Vector3 _target;
    private bool _isKilling;
    private bool _haveStartedDescent;
    private float _startDist;
    public Map.Turn currentTurn;
    public bool isSpecial;

    /// <summary>Whether the monster advances; setting the value it already has does nothing.</summary>
    public bool move
    {
        get => _move;
        set
        {
            if (_move == value)
            {
                return;
            }

            _move = value;
            OnMoveChanged();
        }
    }

    /// <summary>The point the monster walks to.</summary>
    public Vector3 target => _target;

    public bool isKilling => _isKilling;

    public float speed => _speed;

    private static GameRandom Random => s_random ??= GameRandom.For("monsters");

    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()!;
        _animator = GetComponentInChildren<Animator>()!;
        _speed *= SPEED_FACTOR;
        _target = Vector3.Zero;
    }

    protected override void Start()
    {
        _animator.SetFloat(CYCLE, Random.Range(0f, 1f));
        _isKilling = false;
        _animator.Speed = 0f;
        if (monsterType == MonsterType.CEILING)
        {
            Transform.Position += Vector3.UnitY * CEILING_HEIGHT;
        }
    }

    protected override void FixedUpdate()
    {
        var body = PLAYER.character;
        if (body == null || body.dead || !_move)
        {
            return;
        }

        if (monsterType == MonsterType.CEILING)
        {
            MoveCeiling();
        }
        else
        {
            MoveClassic();
        }
    }

    /// <summary>Aims at the point three units behind <paramref name="target"/>, on the floor (a ceiling monster: at its own half height).</summary>
    public void SetTarget(Transform target)
    {
        _target = target.Position + new Vector3(0f, 0f, -BEHIND_PLAYER);
        _target.Y = 0f;
        if (monsterType == MonsterType.CEILING)
        {
            var capsule = GetComponent<CapsuleCollider>();
            _target.Y = capsule != null ? capsule.height * 0.5f : 0f;
        }

        Transform.LookAt(_target);
        _startDist = MathF.Abs(_target.Z - Transform.Position.Z);
    }

    /// <summary>The monster has reached the player: everything stops and the kill is armed.</summary>
    public void SetUpKill()
    {
        PLAYER.character.dead = true;
        _isKilling = true;
        GAME.map.StopMonsters();
        var dir = Direction(_target - Transform.Position);
        Transform.Position = _target - (dir * BEHIND_PLAYER);
    }

    /// <summary>The face's own light: at once, or with fewer flashes faded up to half over a moment.</summary>
    private void LightFace()
    {
        _spot.Enabled = true;
        if (!Comfort.ReduceFlashing)
        {
            return;
        }

        var full = _spot.intensity;
        _spot.intensity = 0f;
        Tween.To(_spot, () => _spot.intensity, v => _spot.intensity = v, full * SOFT_FACE, SOFT_FACE_TIME).SetEase(Ease.Linear);
    }

    /// <summary>The jump scare; the level is lost a second later.</summary>
    public void Kill()
    {
        if (GAME.map.lightsOff)
        {
            InvokeCallback(SPOT_DELAY, LightFace, false);
        }

        _animator.Speed = 1f;
        HubCalls.Sound?.PlayEffect("JumpScare", 0.75f, "JumpScare", 0.03f);
        _animator.SetTrigger(SCARE);
        var towards = Direction(_target - Transform.Position);
        if (towards != Vector3.Zero)
        {
            PLAYER.Transform.Forward = -towards;
        }

        // The lunge is built for a monster standing upright and facing the player: one that came
        // down from the ceiling still looks down at the floor behind them.
        var level = new Vector3(towards.X, 0f, towards.Z);
        if (level.LengthSquared() > 1e-6f)
        {
            Transform.Forward = Vector3.Normalize(level);
        }

        if (CAM != null)
        {
            CAM.Follow(_face != null ? _face : _animator.Transform);
        }

        PLAYER.canControl = false;
        PLAYER.HideShootCanvas();

        InvokeCallback(LOSE_DELAY, () => GAME.state = Game.States.Lose, false);
    }

    /// <summary>Kills the player at once from beside them (an item ran out).</summary>
    public void SetKillPos()
    {
        SetUpKill();
        Kill();
    }

    public void Die()
    {
        GameObject.Tag = UNTAGGED;
        GAME.map.RemoveMonster(this);
        _rigidbody.IsKinematic = true;
        var collider = GetComponentInChildren<Collider>();
        if (collider != null)
        {
            collider.Enabled = false;
        }

        move = false;
        if (monsterType == MonsterType.LITTLE && littleMonster != null)
        {
            littleMonster.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            littleMonster.BounceBack(Transform.Position);
        }

        Destroy(_animator);
        Enabled = false;
    }

    /// <summary>Physics no longer moves the monster.</summary>
    public void Stop() => _rigidbody.IsKinematic = true;

    public void DecreaseMonsterSpeed(float divide) => _speed /= divide;

    /// <summary>Sets the burning effect <paramref name="fire"/> on the monster's fire spot (on the monster itself when it has none).</summary>
    public void Fire(Template fire)
    {
        var spot = _fireSpot != null ? _fireSpot : Transform;
        var flame = fire.Instantiate(spot);
        if (flame != null)
        {
            flame.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        }
    }

    /// <summary>
    /// A small monster dropped by its carrier jumps ten units away, then joins the others. A wall
    /// closer than that stops the jump in front of it: landed in the wall, the small one could
    /// neither come out nor be reached.
    /// </summary>
    public void BounceBack(Vector3 pos)
    {
        var end = pos + new Vector3(0f, 0f, BOUNCE_DISTANCE);
        var capsule = GetComponent<CapsuleCollider>();
        var radius = capsule != null ? capsule.radius : 1f;
        var from = pos + new Vector3(0f, capsule != null ? capsule.center.Y : 1f, 0f);
        if (Physics.Raycast(new Ray(from, Vector3.UnitZ), out var wall, BOUNCE_DISTANCE + radius, Physics.AllLayers, hitTriggers: false))
        {
            end.Z = pos.Z + MathF.Max(0f, wall.Distance - radius);
        }

        Transform.TweenJump(end, BOUNCE_HEIGHT, 1, BOUNCE_TIME).OnComplete(() =>
        {
            var collider = GetComponent<Collider>();
            if (collider != null)
            {
                collider.Enabled = true;
            }

            _rigidbody.IsKinematic = false;
            Enabled = true;
        });
    }

    private void OnMoveChanged()
    {
        if (_move)
        {
            _animator.Speed = 1f;
        }
        else if (_isKilling)
        {
            Kill();
        }
        else
        {
            _animator.Speed = 0f;
        }
    }

    private void MoveClassic()
    {
        var position = _rigidbody.Position;
        var d2 = Vector3.DistanceSquared(_target, position);
        if (d2 < _stoppingDistance * _stoppingDistance)
        {
            SetUpKill();
            ScareAtOnceWithTheGun();
            return;
        }

        var dir = Direction(_target - position);
        var step = dir * _speed * Time.FixedDeltaTime;
        if (monsterType == MonsterType.ZIGZAG)
        {
            // d² against a plain distance on purpose: the band stays wide until the monster is close.
            var q = d2 / _startDist;
            var a = q < 0f ? ZIGZAG_MIN : ZIGZAG_MIN + (ZIGZAG_SPREAD * MathF.Min(q, 1f));
            var r = Random.Range(-a, a);
            _rigidbody.MovePosition(new Vector3(r + step.X, position.Y + step.Y, position.Z + step.Z));
            return;
        }

        _rigidbody.MovePosition(position + step);
    }

    private void MoveCeiling()
    {
        var position = _rigidbody.Position;
        if (!_haveStartedDescent)
        {
            if (MathF.Abs(_target.Z - position.Z) < _stoppingDistance)
            {
                _haveStartedDescent = true;
                _animator.SetBool(IS_DESCENDING, true);
                return;
            }

            var dir = Direction(new Vector3(_target.X - position.X, 0f, _target.Z - position.Z));
            _rigidbody.MovePosition(position + (dir * _speed * Time.FixedDeltaTime));
            return;
        }

        if (MathF.Abs(_target.Y - position.Y) >= _stoppingDistance * 0.25f)
        {
            _rigidbody.MovePosition(position + (-Vector3.UnitY * _speed * Time.FixedDeltaTime));
            return;
        }

        SetUpKill();
        ScareAtOnceWithTheGun();
    }

    /// <summary>
    /// The player cannot hide from the gun, so its scare comes at once: the monster is stopped, which
    /// fires the armed kill once. Left walking, it would arm and fire the kill again every physics
    /// step, on into the next level.
    /// </summary>
    private void ScareAtOnceWithTheGun()
    {
        if (GAME.mode == Mode_e.Gun)
        {
            move = false;
        }
    }

    /// <summary>The normalised vector, or zero when it is too short to have a direction.</summary>
    private static Vector3 Direction(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
}

using System.Numerics;
using Hush.Core;
using Hush.Engine;

namespace Hush.Special;

/// <summary>
/// The walking player of the sun level: walks along the world z axis while the move button is
/// held, is shot when it moves while the enemy faces it, and scares the enemy when it reaches it.
/// </summary>
public sealed class PlayerSun : VLBehaviour
{
    public const float WALK_ANIMATION_SPEED = 0.1f;
    public const float SCARE_VOLUME = 0.75f;
    public const float MUSIC_BOX_VOLUME = 0.1f;
    public const float WIN_DELAY = 1f;

    public Transform target = null!;
    public float speed = 30f;
    public float range = 2f;
    private bool _isEnemyAlive = true;
    private Animator _animator = null!;
    private MapSun _mapSun = null!;
    public MovePlayerSun movePlayerSun = null!;
    private bool _isMoving;
    private bool _isAlive = true;
    private Action _startMove = null!;
    private Action _stopMove = null!;

    public bool isMoving => _isMoving;

    public bool isAlive => _isAlive;

    public bool isEnemyAlive => _isEnemyAlive;

    protected override void Awake()
    {
        base.Awake();
        _startMove = StartMove;
        _stopMove = StopMove;
    }

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>()!;
        _mapSun = GetComponentInParent<MapSun>()!;
        movePlayerSun = GAME.menuGame.bMove.GetComponent<MovePlayerSun>()!;
        if (movePlayerSun == null)
        {
            Log.Error($"{GAME.menuGame.bMove.GameObject.Name} has no MovePlayerSun; the sun level cannot be walked");
        }
        else
        {
            movePlayerSun.onPointerDown.AddListener(_startMove, this);
            movePlayerSun.onPointerUp.AddListener(_stopMove, this);
        }

        SetAnimatorSpeed(0f);

        // The room's player is switched off by now: this level's ears take over.
        var listener = GetComponentInChildren<AudioListener>(includeInactive: true);
        if (listener != null)
        {
            listener.Enabled = true;
        }
    }

    protected override void Update()
    {
        if (GAME.state != Game.States.Playing || !_isEnemyAlive)
        {
            return;
        }

        // Reaching is tested first, whether or not the button is held.
        if (Vector3.Distance(Transform.Position, target.Position) < range)
        {
            KillEnemy();
            return;
        }

        if (_isMoving)
        {
            MoveForward();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (movePlayerSun != null)
        {
            movePlayerSun.onPointerDown.RemoveListener(_startMove);
            movePlayerSun.onPointerUp.RemoveListener(_stopMove);
        }
    }

    public void StartMove()
    {
        _isMoving = true;
        SetAnimatorSpeed(WALK_ANIMATION_SPEED);
        var sound = HubCalls.Sound;
        if (sound is null)
        {
            return;
        }

        if (GAME.musicBoxConstraint.Transform.ChildCount == 0)
        {
            sound.PlayEffect("MusicBox", MUSIC_BOX_VOLUME, 1f, true, string.Empty, 0.03f);
        }
        else
        {
            sound.UnPauseEffect("MusicBox");
        }
    }

    public void StopMove()
    {
        _isMoving = false;
        SetAnimatorSpeed(0f);
        HubCalls.Sound?.PauseEffect("MusicBox");
    }

    /// <summary>One frame of walking; moving while the enemy faces the player gets the player shot instead.</summary>
    public void MoveForward()
    {
        if (!_mapSun.canKill || !_isAlive)
        {
            Transform.Position += new Vector3(0f, 0f, Time.DeltaTime * speed);
            return;
        }

        HideMoveButton();
        StopMove();
        _mapSun.PlayKillAnim();
        _isAlive = false;
    }

    /// <summary>The enemy is reached: the player's scare, and the win a second later.</summary>
    public void KillEnemy()
    {
        _isEnemyAlive = false;
        Transform.Position += new Vector3(0f, 0f, 1f);
        HideMoveButton();
        StopMove();
        SetAnimatorSpeed(1f);
        HubCalls.Sound?.PlayEffect("JumpScare", SCARE_VOLUME, key: "JumpScare", delta: 0.03f);
        if (_animator != null)
        {
            _animator.SetTrigger("Scare");
        }

        InvokeCallback(WIN_DELAY, () => GAME.state = Game.States.Win, false);
    }

    private static void HideMoveButton() => GAME.menuGame.bMove.GameObject.SetActive(false);

    private void SetAnimatorSpeed(float value)
    {
        if (_animator != null)
        {
            _animator.Speed = value;
        }
    }
}

using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Services.Data;
using Hush.Services.Feedback;

namespace Hush.Special;

/// <summary>
/// The sun level played on every unwon sixth level: an enemy that keeps turning its back and
/// facing the player again, and shoots the player who moves while it looks.
/// </summary>
public sealed class MapSun : VLBehaviour
{
    public const float WAITING_TIME = 1000f;
    public const float TURN_BACK_DURATION = 1.5f;
    public const float MIN_TIME = 2.5f;
    public const float MAX_TIME = 6f;
    public const float MIN_FRONT_TURN = 0.5f;
    public const float MAX_FRONT_TURN = 1.5f;
    public const float MUZZLE_INTENSITY = 15f;

    /// <summary>Set once the how-to panel has shown: it shows on the first play only.</summary>
    public const string HINT_SEEN = "SUN_HINT_SEEN";

    /// <summary>The share of the muzzle flash kept when flashes are reduced.</summary>
    public const float SOFT_MUZZLE = 0.2f;

    private const float WARNING_VOLUME = 0.5f;
    public const float BULLET_LIFE = 1f;

    public static readonly Vector3 BACK_ROTATION = new(90f, 180f, 0f);
    public static readonly Vector3 FRONT_ROTATION = new(90f, 0f, 0f);
    public static readonly Vector3 BULLET_ROTATION = new(90f, 0f, 0f);
    public static readonly Vector3 BULLET_FORCE = new(0f, 0f, 40000f);

    private static GameRandom? s_random;

    static MapSun() => World.RegisterStaticReset(() => s_random = null);

    /// <summary>The light's colour: 0 while the enemy's back is turned, 1 before play, 2 while it faces the player.</summary>
    public Color[] lightColor = [];
    public Light _directionLight = null!;
    public Transform enemy = null!;
    public float timeBeforeTurn = WAITING_TIME;
    public Light gunMuzzle = null!;
    public Template pBullet = null!;
    public Transform arm = null!;
    public Transform shootPos = null!;
    public Vector3 rotShoot;

    /// <summary>The how-to panel shown on the first play, and the warning shown while the enemy looks (optional scene data).</summary>
    public GameObject? _hint;
    public GameObject? _warning;

    private bool _turningFront;

    /// <summary>The enemy faces the player: moving now gets the player shot.</summary>
    public bool canKill { get; private set; }

    // One source for the run, so a retried level does not replay the same turns.
    private static GameRandom Random => s_random ??= GameRandom.For("sun level");

    protected override void Start()
    {
        PLAYER.canControl = false;
        var menu = GAME.menuGame;
        menu.itemPicker.GameObject.SetActive(false);

        // Whatever the last room's item showed has no use here; only the move button will.
        menu.bHide.GameObject.SetActive(false);
        menu.bLook.GameObject.SetActive(false);
        menu.bTurn.GameObject.SetActive(false);

        // Never removed: a destroyed level's listener is skipped.
        GAME.onStateChange.AddListener(OnStateChange, this);
        _directionLight.color = lightColor[1];
        timeBeforeTurn = WAITING_TIME;
    }

    protected override void Update()
    {
        if (GAME.state != Game.States.Playing || canKill || _turningFront)
        {
            return;
        }

        timeBeforeTurn -= Time.DeltaTime;
        if (timeBeforeTurn < 0f)
        {
            TurnFront();
        }
    }

    public void OnStateChange(Game.States state)
    {
        if (state == Game.States.Home)
        {
            // The next level is built before this one is gone: its listener must be the only one heard.
            foreach (var listener in GetComponentsInChildren<AudioListener>())
            {
                listener.Enabled = false;
            }

            return;
        }

        if (state is Game.States.Win or Game.States.Lose)
        {
            // The end menus stand alone.
            ShowWarning(false);
            if (_hint != null)
            {
                _hint.SetActive(false);
            }
        }

        if (state != Game.States.Playing)
        {
            return;
        }

        GAME.menuGame.bMove.GameObject.SetActive(true);
        if (_hint != null && !ADataManager.GetBool(HINT_SEEN, false))
        {
            ADataManager.SetBool(HINT_SEEN, true);
            _hint.SetActive(true);
        }

        TurnBack();
    }

    /// <summary>While it looks the danger is told by more than the light's colour: a pulsing eye and words, and its laugh (which captions show).</summary>
    private void ShowWarning(bool on)
    {
        if (_warning != null)
        {
            _warning.SetActive(on);
        }

        if (on)
        {
            VLMANAGER.soundManager.PlayEffect("Laugh", WARNING_VOLUME, key: string.Empty, delta: 0.03f);
        }
    }

    /// <summary>The enemy turns its back: safe to move for 2.5 to 6 s.</summary>
    public void TurnBack()
    {
        _directionLight.color = lightColor[0];
        timeBeforeTurn = Random.Range(MIN_TIME, MAX_TIME);
        canKill = false;
        ShowWarning(false);
        _turningFront = false;
        enemy.KillTweens();
        enemy.TweenRotation(BACK_ROTATION, TURN_BACK_DURATION);
    }

    /// <summary>The enemy turns to face the player; once it has, moving is fatal until it turns back.</summary>
    public void TurnFront()
    {
        _turningFront = true;
        enemy.TweenRotation(FRONT_ROTATION, Random.Range(MIN_FRONT_TURN, MAX_FRONT_TURN))
            .OnComplete(() =>
            {
                _directionLight.color = lightColor[2];
                canKill = true;
                ShowWarning(true);
            });

        // Counted from the start of the turn, so it faces the player for 1 to 5.5 s.
        InvokeCallback(Random.Range(MIN_TIME, MAX_TIME), TurnBack, false);
    }

    /// <summary>The shot: muzzle flash, a bullet, the arm raised; the level is lost a second later.</summary>
    public void PlayKillAnim()
    {
        var muzzle = gunMuzzle;
        // With fewer flashes the shot is a soft glow, and never more than the allowed rate of sharp changes.
        muzzle.intensity = Comfort.ReduceFlashing ? (Comfort.TryFlash() ? MUZZLE_INTENSITY * SOFT_MUZZLE : 0f) : MUZZLE_INTENSITY;
        Tween.To(muzzle, () => muzzle.intensity, v => muzzle.intensity = v, 0f, 0.5f).SetDelay(0.2f);

        var bullet = pBullet.Instantiate(Transform);
        if (bullet != null)
        {
            bullet.Transform.Position = shootPos.Position;
            bullet.Transform.Rotation = Rotations.Euler(BULLET_ROTATION);
            var body = bullet.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.AddForce(BULLET_FORCE);
            }
        }

        arm.TweenRotation(rotShoot, 0.1f).SetEase(Ease.OutQuint);
        InvokeCallback(
            BULLET_LIFE,
            () =>
            {
                if (bullet != null)
                {
                    Destroy(bullet);
                }

                GAME.state = Game.States.Lose;
            },
            false);
    }
}

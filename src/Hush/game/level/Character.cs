using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;

namespace Hush.Level;

/// <summary>
/// The player's visible body for one item: the arms, the item component, and the hand's trigger
/// volume, live only during a strike, that kills the monsters it touches: a punch that flings them
/// away, or with the light sword a cut in two.
/// </summary>
public sealed class Character : VLBehaviour
{
    public const string LOOK = "Look";
    public const string TAP = "Tap";
    public const string MONSTER_TAG = "Monster";

    public static float HIDE_TIME = 0.25f;

    private const float PUNCH_DISTANCE = 100f;
    private const float PUNCH_RISE = 8f;
    private const float PUNCH_JUMP = 1.5f;
    private const float PUNCH_FLIGHT = 2.5f;
    private const float PUNCH_SPIN = 0.5f;
    private const float SHAKE_STRENGTH = 2f;
    private const float SHAKE_TIME = 0.25f;
    private const float CUT_DELAY = 0.25f;
    private static readonly Vector3 CUT_OFFSET = new(0f, 4.15f, 0f);
    private static readonly Vector3 CUT_NORMAL = Vector3.Normalize(new Vector3(-0.7f, 0.7f, -0.3f));

    static Character() => World.RegisterStaticReset(() => s_random = null);

    private static GameRandom? s_random;

    public IMode mode = null!;
    public Collider _handCollider = null!;
    public GameObject shootCanvas = null!;
    private bool _canTap;

    public Animator animator { get; set; } = null!;

    public bool dead { get; set; }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>()!;
        animator.SetBool(LOOK, true);
        _canTap = true;
        _handCollider.Enabled = false;
    }

    /// <summary>Starts a punch, unless the previous strike has not ended yet.</summary>
    public void Tap()
    {
        if (!_canTap)
        {
            return;
        }

        _canTap = false;
        animator.SetTrigger(TAP);
        mode.PlaySound("Classic", 0.75f);
    }

    /// <summary>The light sword's strike: a punch without the sound.</summary>
    public void TapLightsaber()
    {
        if (!_canTap)
        {
            return;
        }

        _canTap = false;
        animator.SetTrigger(TAP);
    }

    /// <summary>Animation event: the hand can hit from now on.</summary>
    public void OnBeginTap() => _handCollider.Enabled = true;

    /// <summary>Animation event: the strike is over.</summary>
    public void OnEndTap()
    {
        _canTap = true;
        _handCollider.Enabled = false;
    }

    public void Reset()
    {
        animator.Rebind();
        dead = false;
        _canTap = true;
        _handCollider.Enabled = false;
        animator.SetBool(LOOK, true);
    }

    /// <summary>The punch: the monster dies and flies a hundred units ahead of the hand, spinning onto its back.</summary>
    public void ClassicTapKill(Collider other)
    {
        s_random ??= GameRandom.For("punch");
        HubCalls.Sound?.PlayEffect("Punch", 0.75f, s_random.Range(0.9f, 1.1f), key: string.Empty, delta: 0.03f);
        var monster = MonsterOf(other);
        if (monster != null)
        {
            monster.Die();
        }

        var t = other.Transform;
        var hand = _handCollider.Transform;
        var end = hand.Position + (hand.Forward * PUNCH_DISTANCE) + (hand.Up * PUNCH_RISE);
        t.TweenJump(end, PUNCH_JUMP, 1, PUNCH_FLIGHT).SetEase(Ease.Linear).OnComplete(() => Destroy(t.GameObject));
        t.TweenLocalRotation(new Vector3(0f, 0f, -180f), PUNCH_SPIN).SetEase(Ease.Linear);
        CAM.ScreenShake(SHAKE_STRENGTH, SHAKE_TIME);
    }

    /// <summary>The sword's cut: the monster dies, and a quarter of a second later its body is sliced in two.</summary>
    public void LightsaberTapKill(Collider other)
    {
        var monster = MonsterOf(other);
        if (monster != null)
        {
            monster.Die();
        }

        var sliceable = other.GetComponentInChildren<Sliceable>();
        if (sliceable == null)
        {
            Log.Error($"{other.GameObject.Name}: the monster has no sliceable mesh; it dies without being cut");
            return;
        }

        // The blade leaves its glow on the cut faces.
        sliceable.capMaterial ??= SlicedPart.NewCutFace();
        var c = other.Transform.Position + CUT_OFFSET;
        var plane = new Plane(CUT_NORMAL, -Vector3.Dot(CUT_NORMAL, c));
        InvokeCallback(
            CUT_DELAY,
            () =>
            {
                if (sliceable != null)
                {
                    sliceable.Slice(plane);
                }
            },
            false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (dead || !other.CompareTag(MONSTER_TAG))
        {
            return;
        }

        switch (GAME.mode)
        {
            case Mode_e.Lightsaber:
                LightsaberTapKill(other);
                break;
            case Mode_e.Taser:
            case Mode_e.FlameThrower:
                // The flame jet's own volume burns what it touches; the body's contact is not a punch.
                break;
            default:
                ClassicTapKill(other);
                break;
        }
    }

    private static Monster? MonsterOf(Collider other) => other.GetComponentInParent<Monster>();
}

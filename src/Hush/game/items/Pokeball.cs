/*
 * Moves by physics in flight and by tweens during a capture, with the body's kinematic flag
 * marking the switch. Launch frees the held ball and gives it speed; OnCollisionEnter picks out a
 * monster and hands it to Capture, whose hop ends in Swallow, which in turn schedules Tint and
 * Drop. Drop returns the ball to physics. _empty turns false at the first capture and is not set
 * back, so a ball captures only once.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// A thrown capture ball. The first monster it hits dies and is swallowed: the ball stops, hops
/// beside the monster, opens, shrinks the monster into itself, takes the monster's colour and drops.
/// Anything else it hits, or a second monster, is left to the physics.
/// </summary>
public sealed class Pokeball : VLBehaviour
{
    public const string OPEN = "open";
    public const string CAPTURE = "Capture";

    private const float THROW_FORWARD = 40f;
    private const float THROW_UP = 10f;
    private const float HOP_BACK = 10f;
    private static readonly Vector3 HOP_SIDE = new(2.5f, 0f, 0f);
    private const float JUMP_HEIGHT = 5f;
    private const float JUMP_TIME = 0.5f;
    /// <summary>
    /// Local to the ball, so it holds only once the monster has been made the ball's child.
    /// </summary>
    private static readonly Vector3 INSIDE = new(0f, -0.62f, 0f);
    private static readonly Vector3 INSIDE_TURN = new(0f, 180f, 0f);
    private const float INSIDE_SCALE = 0.15f;
    private const float SHRINK_TIME = 0.5f;
    private const float TINT_DELAY = 0.5f;
    private const float TINT_TIME = 0.25f;
    private const float DROP_DELAY = 1f;
    private static readonly Vector3 DROP = new(0f, -2f, 0f);

    public Transform _changeColor = null!;
    private Rigidbody _rb = null!;
    private Animator _animator = null!;
    private Collider _collider = null!;
    private bool _empty;

    /// <summary>No monster caught yet.</summary>
    public bool empty => _empty;

    protected override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>()!;
        _animator = GetComponentInChildren<Animator>()!;
        _collider = GetComponent<Collider>()!;
        if (_rb == null || _collider == null)
        {
            Log.Error($"{GameObject.Name}: the capture ball has no {(_rb == null ? "Rigidbody" : "collider")}; it cannot fly");
        }

        if (_collider != null)
        {
            // A held ball must not touch anything; Launch turns the collider on.
            _collider.Enabled = false;
        }

        _empty = true;
    }

    /// <summary>Throws the ball ahead of the player and a little up, from where it is held.</summary>
    public void Launch()
    {
        if (_collider != null)
        {
            _collider.Enabled = true;
        }

        if (GAME.map != null)
        {
            // Leaving the hand stops its animation from carrying the ball, and keeping the world
            // pose lets the flight start where the hand was.
            Transform.SetParent(GAME.map.Transform, worldPositionStays: true);
        }
        else
        {
            Transform.SetParent(null, worldPositionStays: true);
        }

        if (_rb == null)
        {
            return;
        }

        // A kinematic body ignores forces, so this has to come before AddForce.
        _rb.IsKinematic = false;
        var player = PLAYER.Transform;
        // VelocityChange disregards mass: 40 forward and 10 up add about 41 units a second, some
        // 14 degrees above the player's forward direction.
        _rb.AddForce((player.Forward * THROW_FORWARD) + (player.Up * THROW_UP), ForceMode.VelocityChange);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_empty || !collision.GameObject.CompareTag(Character.MONSTER_TAG))
        {
            return;
        }

        // The tag sits on the object that was hit, while the Monster component may be on one of
        // its parents.
        var monster = collision.GameObject.GetComponentInParent<Monster>();
        if (monster == null)
        {
            return;
        }

        Capture(monster);
    }

    private void Capture(Monster monster)
    {
        // Set first, so that contacts arriving during the capture are turned away by
        // OnCollisionEnter.
        _empty = false;
        monster.Die();
        if (_rb != null)
        {
            // Kinematic keeps gravity and contacts from fighting the hop tween, and the cleared
            // velocities stop the flight's speed and spin.
            _rb.IsKinematic = true;
            _rb.AngularVelocity = Vector3.Zero;
            _rb.Velocity = Vector3.Zero;
        }

        var at = monster.Transform.Position;
        var toPlayer = PLAYER.Transform.Position - at;
        // Normalizing a zero vector gives NaN, which would spread into the hop target; a player
        // standing on the monster's position yields no direction instead.
        var d = toPlayer.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(toPlayer);
        HubCalls.Sound?.PlayEffect(CAPTURE, 0.6f, key: string.Empty, delta: 0.03f);
        // With the monster at (0, 0, 20), the player at the origin and the ball at height 3, the
        // target is (2.5, 3, 10): ten units towards the player and 2.5 along the world's x axis.
        var hop = at + (d * HOP_BACK) + new Vector3(0f, Transform.Position.Y, 0f) + HOP_SIDE;
        Transform.TweenJump(hop, JUMP_HEIGHT, 1, JUMP_TIME).SetEase(Ease.Linear).OnComplete(() => Swallow(monster));
    }

    private void Swallow(Monster monster)
    {
        if (_animator != null)
        {
            _animator.SetTrigger(OPEN);
        }

        // The monster may have been destroyed during the half-second hop; the ball then still
        // opens and drops.
        if (monster != null)
        {
            var t = monster.Transform;
            // Parenting comes first because the tweens below use local values; keeping the world
            // pose avoids a visible jump.
            t.SetParent(Transform, worldPositionStays: true);
            t.TweenLocalJump(INSIDE, JUMP_HEIGHT, 1, SHRINK_TIME);
            t.TweenLocalRotation(INSIDE_TURN, SHRINK_TIME).SetEase(Ease.Linear);
            t.TweenScale(INSIDE_SCALE, SHRINK_TIME).SetEase(Ease.Linear);
            var color = monster.mainColor;
            // Tinting starts as the shrink ends at 0.5 s and is over by 0.75 s, before the drop at
            // 1 s. The colour is read beforehand, so Tint does not need the monster.
            InvokeCallback(TINT_DELAY, () => Tint(color), false);
        }

        InvokeCallback(DROP_DELAY, Drop, false);
    }

    private void Tint(Color color)
    {
        if (_changeColor == null)
        {
            return;
        }

        foreach (var renderer in _changeColor.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            foreach (var material in renderer.SharedMaterials)
            {
                var m = material;
                // Only red, green and blue come from the monster; each material keeps its own
                // alpha.
                var end = new Color(color.R, color.G, color.B, m.Color.A);
                Tween.To(m, () => m.Color, c => m.Color = c, end, TINT_TIME).SetEase(Ease.Linear);
            }
        }
    }

    private void Drop()
    {
        if (_rb == null)
        {
            return;
        }

        // Physics must take over again before the push, which gives the fall a downward start of 2
        // units a second.
        _rb.IsKinematic = false;
        _rb.AddForce(DROP, ForceMode.VelocityChange);
    }
}

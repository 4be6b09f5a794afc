using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>A thrown fireball: it flies until it enters anything, sets a monster it meets on fire, and bursts there.</summary>
public sealed class Projectile : VLBehaviour
{
    /// <summary>A ball thrown out of the room's open side is gone after this long.</summary>
    private const float MAX_FLIGHT = 6f;

    public Template? _fxOnHit;
    public Template? _pfFire;
    private Rigidbody _rb = null!;

    protected override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>()!;
    }

    /// <summary>An instant change of velocity, whatever the ball's mass.</summary>
    public void Launch(Vector3 force)
    {
        if (_rb == null)
        {
            Log.Error($"the fireball {GameObject.Name} has no Rigidbody; it bursts where it is");
            Burst();
            return;
        }

        _rb.AddForce(force, ForceMode.VelocityChange);
        InvokeCallback(MAX_FLIGHT, () => Destroy(GameObject), false);
    }

    /// <summary>
    /// Every contact of the step counts: a ball that meets a monster and the wall behind it in the
    /// same step burns the monster, and bursts once.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Character.MONSTER_TAG))
        {
            var monster = other.GetComponentInParent<Monster>();
            if (monster != null)
            {
                monster.Die();
                if (_pfFire is not null)
                {
                    monster.Fire(_pfFire);
                }
            }
        }

        Burst();
    }

    private void Burst()
    {
        if (GameObject.IsDestroyPending)
        {
            return;
        }

        if (_fxOnHit is not null)
        {
            var parent = GAME.map != null ? GAME.map.Transform : null;
            var fx = _fxOnHit.Instantiate(parent);
            if (fx != null)
            {
                fx.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            }
        }

        Destroy(GameObject);
    }
}

/*
 * Reacts once as a collider enters, and ignores those without the monster tag.
 */
using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>The flame jet's volume: a monster it touches dies and burns.</summary>
public sealed class Flames : VLBehaviour
{
    public Template? _pfFire;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Character.MONSTER_TAG))
        {
            return;
        }

        // The tagged collider may sit on a child of the monster, so the parents are searched too.
        var monster = other.GetComponentInParent<Monster>();
        if (monster == null)
        {
            return;
        }

        monster.Die();
        if (_pfFire is not null)
        {
            monster.Fire(_pfFire);
        }
    }
}

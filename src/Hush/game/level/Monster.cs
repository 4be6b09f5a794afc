using System.Numerics;
using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>An enemy of the room; here only what the items need of it: the forced kill.</summary>
public sealed class Monster : VLBehaviour
{
    private const float KILL_BACKOFF = 3f;
    private const float LOSE_DELAY = 1f;

    public Light _spot = null!;

    private Vector3 _target;

    /// <summary>Aims at three units behind the player, on the floor.</summary>
    public void SetTarget(Hush.Engine.Transform target)
    {
        _target = target.Position + new Vector3(0f, 0f, -3f);
        _target.Y = 0f;
    }

    /// <summary>Takes the kill position next to the player and starts the jump scare at once.</summary>
    public void SetKillPos()
    {
        PLAYER.character.dead = true;
        var to = _target - Transform.Position;
        var dir = to.Length() > 1e-5f ? Vector3.Normalize(to) : Vector3.Zero;
        Transform.Position = _target - (dir * KILL_BACKOFF);
        PLAYER.canControl = false;
        InvokeCallback(LOSE_DELAY, () => GAME.state = Game.States.Lose, false);
    }
}

using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>Receives the events of a monster's animation (on its animated model).</summary>
public sealed class MonsterAnimationEvents : VLBehaviour
{
    static MonsterAnimationEvents() => World.RegisterStaticReset(() => s_random = null);

    private static GameRandom? s_random;

    /// <summary>Animation event: the low chuckle, a little higher or lower each time.</summary>
    public void Laugh()
    {
        s_random ??= GameRandom.For("laugh");
        HubCalls.Sound?.PlayEffect("Laugh", 0.75f, s_random.Range(0.9f, 1.1f), key: string.Empty, delta: 0.03f);
    }
}

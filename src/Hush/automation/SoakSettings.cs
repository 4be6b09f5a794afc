namespace Hush.Automation;

/// <summary>How the soak bot plays; the defaults are the command line's.</summary>
public sealed record SoakSettings
{
    /// <summary>A level still running after this much game time is left through the back button.</summary>
    public float LevelSeconds { get; init; } = 120f;

    /// <summary>Outside play, the same state for this many seconds of frames means the bot is stuck.</summary>
    public float StuckSeconds { get; init; } = 90f;

    /// <summary>Chance that the bot watches a rewarded ad where a menu offers one.</summary>
    public float RewardChance { get; init; } = 0.3f;

    /// <summary>The managed heap is measured (after a full collection) every this many levels.</summary>
    public int MemoryEvery { get; init; } = 100;

    /// <summary>The player strikes when the middle of the nearest monster is this far from the eye or nearer (world units).</summary>
    public float TapRange { get; init; } = 10f;

    /// <summary>While hiding, the player looks again when the nearest monster comes this close (on the floor, from the player).</summary>
    public float LookRange { get; init; } = 9f;

    /// <summary>The view is aimed once it is within this many degrees of the monster's middle.</summary>
    public float AimDegrees { get; init; } = 2f;

    /// <summary>
    /// The share of levels played carelessly, drawn as each level starts: the bot hides until a
    /// monster has armed its kill and then looks (in the sun level it keeps walking), so the lose
    /// path is soaked too. 0 plays every level to win.
    /// </summary>
    public float LoseShare { get; init; }

    /// <summary>Below this charge the player hides to recharge the light item rather than keep looking.</summary>
    public float LowCharge { get; init; } = 0.5f;
}

namespace Hush.Level;

/// <summary>How a monster advances.</summary>
public enum MonsterType
{
    /// <summary>Straight at the player.</summary>
    NORMAL = 0,

    /// <summary>Glitching from side to side across a band that narrows as it closes in.</summary>
    ZIGZAG = 1,

    /// <summary>Along the ceiling, then straight down.</summary>
    CEILING = 2,

    /// <summary>Straight on, carrying a small monster that it drops when it dies.</summary>
    LITTLE = 3,
}

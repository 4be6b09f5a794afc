namespace Hush.Level;

/// <summary>The player's gestures, as the map hands them on to the level's tutorial.</summary>
public enum Input_e
{
    /// <summary>A drag began.</summary>
    PAN = 0,

    /// <summary>The player hides.</summary>
    HOLD = 1,

    /// <summary>The player looks again.</summary>
    RELEASE = 2,
}

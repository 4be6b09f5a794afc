namespace Hush.Level;

/// <summary>The player's gestures, as the level and its tutorial hear them.</summary>
public enum Input_e
{
    PAN = 0,
    HOLD = 1,
    RELEASE = 2,
}

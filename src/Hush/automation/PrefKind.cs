namespace Hush.Automation;

/// <summary>The value kinds a pref line can write through the game's preference access.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
    Bool,
}

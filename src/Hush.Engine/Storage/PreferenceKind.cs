namespace Hush.Engine;

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

namespace Hush.Engine;

/// <summary>Why a run plays on a store in memory although it has a preference file.</summary>
public enum StoreFallback
{
    /// <summary>Another copy of the game holds the file.</summary>
    InUseElsewhere = 0,

    /// <summary>The file or its folder cannot be used at all (read-only, a folder in its place...).</summary>
    Unusable = 1,
}

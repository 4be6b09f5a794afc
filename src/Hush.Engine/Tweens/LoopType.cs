namespace Hush.Engine;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play forward, then backward, then forward…</summary>
    Yoyo,

    /// <summary>Each pass starts where the last one ended and moves by the same amount again.</summary>
    Incremental,
}

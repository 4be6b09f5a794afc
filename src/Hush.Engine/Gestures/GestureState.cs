namespace Hush.Engine.Gestures;

/// <summary>A recogniser's state; the values are flags so handlers can test several at once.</summary>
[Flags]
public enum GestureState
{
    /// <summary>Waiting for a gesture (or tracking one below the start threshold).</summary>
    Possible = 1,
    Began = 2,
    Executing = 4,
    Ended = 8,

    /// <summary>Stopped from outside (the recogniser was disabled or removed mid-gesture).</summary>
    Canceled = 16,
}

namespace Hush.Engine.RaylibBackend.Pacing;

/// <summary>
/// When the window may draw at its idle rate: the game shows a still screen (nothing moves, no
/// level is being played), or the window is in the background while the game keeps running
/// there. The first input ends it at once; so does the first thing that moves, which makes the
/// screen no longer still.
/// </summary>
public static class IdleRule
{
    public static bool ShouldIdle(bool still, bool input, bool focused, bool pauseOnFocusLoss) =>
        !input && (still || (!focused && !pauseOnFocusLoss));
}

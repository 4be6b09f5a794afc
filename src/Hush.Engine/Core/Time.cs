/*
 * Forwards to the clock of World.Current, looked up on every access, so values follow a
 * World.Reset, and the first access creates a world if there is none.
 */
namespace Hush.Engine;

/// <summary>The current world's clocks, for game code.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;

    public static float FixedDeltaTime => World.Current.Time.FixedDeltaTime;

    public static float GameTime => World.Current.Time.Time;

    public static float UnscaledTime => World.Current.Time.UnscaledTime;

    public static float RealtimeSinceStartup => World.Current.Time.RealtimeSinceStartup;

    public static int FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        // DeltaTime is computed once at the start of World.Step, so a new scale shows there from
        // the next frame.
        set => World.Current.Time.TimeScale = value;
    }
}

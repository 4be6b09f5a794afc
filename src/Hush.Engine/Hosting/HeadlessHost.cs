namespace Hush.Engine;

/// <summary>Steps a world at a fixed rate of game frames with no window, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, int framesPerSecond = 60)
    {
        World = world;
        FrameSeconds = 1f / framesPerSecond;
    }

    public World World { get; }

    public float FrameSeconds { get; }

    /// <summary>Called after each frame's step, where a window host would draw.</summary>
    public event Action? AfterFrame;

    public void StepFrame()
    {
        World.Step(FrameSeconds);
        AfterFrame?.Invoke();
    }

    /// <summary>Steps up to <paramref name="frames"/> frames; stops early when the game asked to quit. Returns the frames stepped.</summary>
    public int StepFrames(int frames)
    {
        var stepped = 0;
        while (stepped < frames && !World.QuitRequested)
        {
            StepFrame();
            stepped++;
        }

        return stepped;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have gone by.</summary>
    public int StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f));
}

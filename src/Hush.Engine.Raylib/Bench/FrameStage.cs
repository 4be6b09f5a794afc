namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>The stages of a drawn frame, in their order.</summary>
public enum FrameStage
{
    Step = 0,
    Scene = 1,
    Post = 2,
    Interface = 3,
    Swap = 4,
}

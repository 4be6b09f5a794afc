namespace Hush.Engine;

/// <summary>The drawing surface's size in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 1163;

    public float Dpi { get; set; } = 96f;
}

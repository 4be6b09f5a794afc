namespace Hush.Engine;

/// <summary>The drawing surface's size in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 1163;

    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// The height, in pixels, that a drag's turn is measured against. 0 means the screen's own
    /// height (a phone, where screen and window are one); a desktop window sets a fixed height, so
    /// resizing the window does not change how far the same hand movement turns.
    /// </summary>
    public float LookReferenceHeight { get; set; }

    /// <summary>The height a drag's turn is measured against now.</summary>
    public float LookHeight => LookReferenceHeight > 0f ? LookReferenceHeight : Height;
}

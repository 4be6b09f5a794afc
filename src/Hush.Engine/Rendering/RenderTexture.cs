namespace Hush.Engine;

/// <summary>A picture a camera draws into (its target texture), shown through a material like any texture.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(width, height, name)
    {
    }

    /// <summary>
    /// Reads back what a camera last drew into a render texture, row by row from the bottom like
    /// <see cref="Texture2D"/>; set by the window backend, on its thread. Null without a window, or
    /// for a texture no camera has drawn into yet.
    /// </summary>
    public static Func<RenderTexture, Color[]?>? ReadBack { get; set; }
}

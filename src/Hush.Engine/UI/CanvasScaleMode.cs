namespace Hush.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times a fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is scaled from a reference screen by its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

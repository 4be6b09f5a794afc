using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order: its rectangle in its own space, the matrix to screen
/// pixels (y up), and the colour after tints and group fades. The backend reads the graphic for
/// the rest (an image's picture and fill, a text's pieces).
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, in Matrix3x2 world, UiRect rect, Color color)
    {
        Graphic = graphic;
        Canvas = canvas;
        World = world;
        Rect = rect;
        Color = color;
    }

    public Graphic Graphic { get; }

    public Canvas Canvas { get; }

    public Matrix3x2 World { get; }

    public UiRect Rect { get; }

    public Color Color { get; }

    public void GetWorldCorners(Span<Vector2> corners) => RectTransform.WriteCorners(World, Rect, corners);

    /// <summary>A point of the rectangle's own space in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, World);
}

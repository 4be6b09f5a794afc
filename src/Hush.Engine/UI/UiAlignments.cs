namespace Hush.Engine.UI;

/// <summary>The horizontal and vertical fractions of an alignment: 0 left or bottom, 0.5 centre, 1 right or top.</summary>
public static class UiAlignments
{
    public static float Horizontal(this UiAlignment a) => (int)a % 3 * 0.5f;

    public static float Vertical(this UiAlignment a) => (2 - ((int)a / 3)) * 0.5f;
}

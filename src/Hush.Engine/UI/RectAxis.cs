/*
 * Tells SetSizeWithCurrentAnchors whether the given size is a width or a height.
 */
namespace Hush.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

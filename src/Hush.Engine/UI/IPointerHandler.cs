namespace Hush.Engine.UI;

/// <summary>
/// A component that takes the pointers pressed on its object's graphics (or its children's). The
/// element pressed gets every later event of that pointer: drags, the release wherever it happens,
/// and a click when the release is over it again.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e)
    {
    }

    void OnDrag(in PointerEvent e)
    {
    }

    void OnPointerUp(in PointerEvent e)
    {
    }

    void OnPointerClick(in PointerEvent e)
    {
    }
}

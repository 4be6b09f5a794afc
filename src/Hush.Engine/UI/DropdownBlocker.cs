namespace Hush.Engine.UI;

/// <summary>The transparent sheet behind an open drop-down list: a click beside the list closes it.</summary>
public sealed class DropdownBlocker : Component, IPointerHandler
{
    internal Dropdown? Owner { get; set; }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
        var owner = Owner;
        if (owner != null)
        {
            owner.Hide();
        }
    }
}

namespace Hush.Engine.UI;

/// <summary>One row of an open drop-down list; a click chooses its option.</summary>
public sealed class DropdownItem : Component, IPointerHandler
{
    internal Dropdown? Owner { get; set; }

    public int Index { get; internal set; }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
        var owner = Owner;
        if (owner != null)
        {
            owner.Choose(Index);
        }
    }
}

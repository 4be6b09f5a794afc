using Hush.Core;

namespace Hush.Menus;

/// <summary>Lets the player choose the level's item by looking at it.</summary>
public sealed class ItemPicker : VLBehaviour
{
    public void Reset()
    {
    }

    /// <summary>Hides the picker's hint (every drag of the player starts with this).</summary>
    public void HideTuto()
    {
    }
}

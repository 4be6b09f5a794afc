namespace Hush.Menus;

/// <summary>After a win: the held item's upgrade gauge.</summary>
public sealed class MenuUpgrade : AMenu
{
}

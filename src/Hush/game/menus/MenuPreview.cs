namespace Hush.Menus;

/// <summary>After a win: a little more of the next item.</summary>
public sealed class MenuPreview : AMenu
{
}

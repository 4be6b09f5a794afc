using Hush.Core;

namespace Hush.Items;

/// <summary>
/// Part of the body of look-mode levels: the in-level menu's look button is shown for as long as
/// the body is held, and hidden again when another body replaces it.
/// </summary>
public sealed class LookButton : VLBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        Show(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Show(false);
    }

    private static void Show(bool shown)
    {
        var menu = GAME != null ? GAME.menuGame : null;
        if (menu != null && menu.bLook != null)
        {
            menu.bLook.GameObject.SetActive(shown);
        }
    }
}

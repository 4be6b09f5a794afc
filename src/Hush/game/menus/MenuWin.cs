using Hush.Core;
using Hush.Engine.UI;
using Hush.Items;

namespace Hush.Menus;

public sealed class MenuWin : AMenu
{
    public Button bNext = null!;

    protected override void Awake()
    {
        base.Awake();
        bNext.OnClick.AddListener(() => AfterInterstitial(Next), this);
    }

    private static void Next()
    {
        // The win menu stays up under the next one; the next state change hides them all.
        var item = PLAYER.GetComponentInChildren<IMode>();
        if (item != null && item.GetData().enabled)
        {
            GAME.menuUpgrade.Display();
        }
        else
        {
            GAME.menuPreview.Display();
        }
    }
}

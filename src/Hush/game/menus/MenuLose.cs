/*
 * Sends the retry button through AfterInterstitial, then to the Home state rather than straight to
 * Playing.
 */
using Hush.Core;
using Hush.Engine.UI;

namespace Hush.Menus;

public sealed class MenuLose : AMenu
{
    public Button bRetry = null!;

    protected override void Awake()
    {
        base.Awake();
        bRetry.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Home), this);
    }
}

using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

public sealed class MenuGame : AMenu
{
    public Button bBack = null!;
    public Button bHide = null!;
    public Button bLook = null!;
    public Button bMove = null!;
    public Button bTurn = null!;
    public ItemPicker itemPicker = null!;

    protected override void Awake()
    {
        base.Awake();
        bBack.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Home), this);
    }

    /// <summary>An endless attention pulse on a button: down to 0.8 and back, 0.2 s each way.</summary>
    public void HelpAnim(Button button)
    {
        var t = button.Transform;
        t.TweenScale(new System.Numerics.Vector3(0.8f), 0.2f)
            .OnComplete(() => t.TweenScale(System.Numerics.Vector3.One, 0.2f).OnComplete(() => HelpAnim(button)));
    }
}

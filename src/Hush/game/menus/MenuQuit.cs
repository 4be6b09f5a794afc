using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

/// <summary>Asks before the game closes from the home screen: Quit or Stay.</summary>
public sealed class MenuQuit : AMenu
{
    public Button bQuit = null!;
    public Button bStay = null!;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        bQuit.OnClick.AddListener(Application.Quit, this);
        bStay.OnClick.AddListener(Hide, this);
    }
}

using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>Bare hands: the room keeps its lights; hiding lowers a dark plane over the view.</summary>
public sealed class Classic : IMode
{
    public GameObject _quad = null!;
    private Character _character = null!;

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInParent<Character>(includeInactive: true)!;
        var menu = GAME.menuGame;
        menu.bHide.GameObject.SetActive(true);
        if (GAME.map != null && GAME.map.isSpecialMap)
        {
            menu.bTurn.GameObject.SetActive(true);
        }
    }

    public override void On()
    {
        base.On();
        _quad.SetActive(false);
        _character.animator.SetBool(Character.LOOK, true);
    }

    public override void Off()
    {
        base.Off();
        _character.animator.SetBool(Character.LOOK, false);
        InvokeCallback(
            Character.HIDE_TIME,
            () =>
            {
                if (PLAYER.action == Player.Action_e.HIDE)
                {
                    _quad.SetActive(true);
                }
            },
            false);
    }

    public override void Tap() => base.Tap();
}

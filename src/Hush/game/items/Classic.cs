using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>Bare hands: the room keeps its own lights; hiding covers the view once the hide has settled.</summary>
public sealed class Classic : IMode
{
    private const string LOOK = "Look";

    public GameObject _quad = null!;

    protected override void Awake()
    {
        base.Awake();
        ShowControls();
    }

    public override void On()
    {
        base.On();
        _quad.SetActive(false);
        SetLook(true);
    }

    public override void Off()
    {
        base.Off();
        SetLook(false);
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

    private void SetLook(bool look)
    {
        var body = GetComponentInParent<Character>();
        if (body == null)
        {
            body = PLAYER.character;
        }

        if (body != null && body.animator != null)
        {
            body.animator.SetBool(LOOK, look);
        }
    }
}

/*
 * Passes looking or hiding to the body's animator and uses _quad as the cover over the view. On
 * removes the cover at once, while Off only schedules it.
 */
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>Bare hands: the room keeps its own lights; hiding covers the view once the hide has settled.</summary>
public sealed class Classic : IMode
{
    public GameObject _quad = null!;

    private Character _character = null!;

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInParent<Character>(includeInactive: true)!;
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
        // The delayed callback checks again that the player hides, so looking back before it runs
        // leaves the view open.
        CoverViewOnceHidden(_quad);
    }

    public override void Tap() => base.Tap();

    private void SetLook(bool look)
    {
        // Without a Character among the parents, the player's current one is used.
        var body = _character != null ? _character : PLAYER.character;
        if (body != null && body.animator != null)
        {
            body.animator.SetBool(Character.LOOK, look);
        }
    }
}

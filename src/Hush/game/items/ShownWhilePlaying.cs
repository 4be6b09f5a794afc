using Hush.Core;
using Hush.Engine;

namespace Hush.Items;

/// <summary>
/// Shows a piece of an item's interface (the torch's charge gauge) only while a level is in play,
/// so the home screen's title card and the end menus stand alone.
/// </summary>
public sealed class ShownWhilePlaying : VLBehaviour
{
    public GameObject target = null!;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        var playing = GAME != null && GAME.state == Game.States.Playing;
        if (target.ActiveSelf != playing)
        {
            target.SetActive(playing);
        }
    }
}

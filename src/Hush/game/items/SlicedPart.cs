using Hush.Core;
using Hush.Level;

namespace Hush.Items;

/// <summary>Sits on each piece of a cut monster and, a moment after the cut, hides the pieces of that monster too small to read.</summary>
public sealed class SlicedPart : VLBehaviour
{
    public const float HIDE_DELAY = 0.1f;

    protected override void Start() => InvokeCallback(HIDE_DELAY, HideLowPieces, false);

    private void HideLowPieces()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        foreach (var low in parent.GetComponentsInChildren<HideVerticesLow>(includeInactive: true))
        {
            low.Hide();
        }
    }
}

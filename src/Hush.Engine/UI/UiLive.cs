namespace Hush.Engine.UI;

/// <summary>Liveness tests for interface elements, in the engine's sense (a destroyed object is absent).</summary>
internal static class UiLive
{
    public static bool IsAlive(Component c) => c != null;

    /// <summary>
    /// Alive, enabled, on an active object, and neither it nor an ancestor asked to be destroyed:
    /// an element that is going away at the end of this frame takes no more pointer events.
    /// </summary>
    public static bool CanReceive(Component? c)
    {
        if (c == null || !c.IsActiveAndEnabled || c.IsDestroyPending)
        {
            return false;
        }

        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }
}

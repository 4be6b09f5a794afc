using System.Numerics;
using Hush.Engine;

namespace Hush.Menus;

/// <summary>The rewarded-ad icon's endless wobble: a roll shake and a scale punch, each restarted every second.</summary>
public static class RewardPrompt
{
    private const float DURATION = 1f;
    private const int VIBRATO = 10;
    private const float RANDOMNESS = 90f;

    public static void Animate(GameObject icon)
    {
        if (icon == null)
        {
            return;
        }

        var t = icon.Transform;
        t.ShakeRotation(DURATION, new Vector3(0f, 0f, 45f), VIBRATO, RANDOMNESS, fadeOut: true).SetLoops(-1, LoopType.Restart);
        t.PunchScale(new Vector3(0.1f), DURATION, VIBRATO, elasticity: 1f).SetLoops(-1, LoopType.Restart);
    }
}

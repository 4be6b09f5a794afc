using Hush.Core;
using Hush.Engine;
using Hush.Services.Hub;

namespace Hush;

/// <summary>
/// Whether the game shows a still screen, one the window may draw at its idle rate: no level in
/// play, no tween running (a pulse, a fade, a gauge), no particle alive in an active object, and
/// no full-screen ad counting down.
/// </summary>
public static class StillScreen
{
    public static bool IsStill(World world)
    {
        var game = VLBehaviour.GAME;
        if (game != null && game.state == Game.States.Playing)
        {
            return false;
        }

        if (world.FindSystem<TweenSystem>() is { ActiveCount: > 0 })
        {
            return false;
        }

        if (world.FindSystem<EffectsSystem>() is { } effects)
        {
            // Indexed: it runs every frame, and an interface's enumerator would be garbage.
            var all = effects.ParticleSystems;
            for (var i = 0; i < all.Count; i++)
            {
                var particles = all[i];
                if (particles.IsPlaying && particles.GameObject.ActiveInHierarchy)
                {
                    return false;
                }
            }
        }

        var ads = VLManager.instance != null ? VLManager.instance.adsManager : null;
        return ads == null || !ads.IsInterstitialOrRewardedVisible();
    }
}

/*
 * Selects a unit's callbacks, format name and revenue range in SimulatedAdNetwork.
 */
namespace Hush.Services.Simulated;

public enum SimulatedAdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}

namespace Hush.Engine;

/// <summary>
/// The player's frame-rate choice, stored as an int under <see cref="Key"/>: 30, 60 or 120 frames a
/// second, <see cref="Monitor"/> for the monitor's refresh rate (the default), or
/// <see cref="Unlimited"/>.
/// </summary>
public static class FrameRateSetting
{
    public const string Key = World.FrameRateKey;
    public const int Monitor = -1;
    public const int Unlimited = 0;

    public static readonly int[] Choices = [30, 60, 120, Monitor, Unlimited];

    /// <summary>The window's rate for a stored choice: null for the monitor's; a value that is no choice is the default, with a warning.</summary>
    public static int? Resolve(int stored)
    {
        if (Array.IndexOf(Choices, stored) < 0)
        {
            Log.Warning($"Window: the stored frame rate {stored} is not one of 30, 60, 120, the monitor's or unlimited; using the monitor's");
            return null;
        }

        return stored == Monitor ? null : stored;
    }
}

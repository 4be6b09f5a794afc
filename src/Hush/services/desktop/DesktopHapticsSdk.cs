using System.Globalization;
using Hush.Engine;
using Hush.Services.Sdk;

namespace Hush.Services.Desktop;

/// <summary>A desktop has no haptics: each vibration is a line of the log instead.</summary>
public sealed class DesktopHapticsSdk : IHapticsSdk
{
    public void PlayPreset(HapticPattern pattern) => Log.Info("haptics: " + pattern);

    public void PlayConstant(float amplitude, float frequency, float duration) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "haptics: constant, amplitude {0}, frequency {1}, {2} s", amplitude, frequency, duration));
}

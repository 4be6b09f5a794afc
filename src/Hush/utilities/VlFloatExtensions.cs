using System.Globalization;

namespace Hush.Utilities;

public static class VlFloatExtensions
{
    /// <summary>Whole seconds (truncated) as minutes and seconds, "mm:ss": 75.9 gives 01:15, 3600 gives 60:00.</summary>
    public static string ToStringTime(this float seconds)
    {
        var s = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }
}

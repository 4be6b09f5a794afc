using System.Globalization;

namespace Hush.Utilities;

public static class VlIntegerExtensions
{
    private static readonly CultureInfo s_display = CultureInfo.GetCultureInfo("en-us");

    /// <summary>The number with its English ordinal suffix: 1st, 2nd, 3rd, 11th, 12th, 13th, 21st, 112th.</summary>
    public static string ToStringWithSuffix(this int num)
    {
        var text = num.ToString(CultureInfo.InvariantCulture);
        if (text.EndsWith("11", StringComparison.Ordinal) || text.EndsWith("12", StringComparison.Ordinal) || text.EndsWith("13", StringComparison.Ordinal))
        {
            return text + "th";
        }

        return text[^1] switch
        {
            '1' => text + "st",
            '2' => text + "nd",
            '3' => text + "rd",
            _ => text + "th",
        };
    }

    /// <summary>Thousands grouped with commas, no decimals: 1234567 gives 1,234,567.</summary>
    public static string ToDisplay(this int num) => num.ToString("N0", s_display);
}

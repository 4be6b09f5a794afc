using Hush.Items;

namespace Hush.Automation;

/// <summary>Reads the bench's item from the command line: an item's name in any case, never a number.</summary>
public static class BenchItems
{
    public static Mode_e? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || char.IsDigit(text.TrimStart()[0]) || text.TrimStart()[0] is '-' or '+' || text.Contains(',', StringComparison.Ordinal))
        {
            return null;
        }

        return Enum.TryParse<Mode_e>(text.Trim(), ignoreCase: true, out var mode) && Enum.IsDefined(mode) ? mode : null;
    }
}

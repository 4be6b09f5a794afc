using System.Globalization;
using Hush.Engine.RaylibBackend;

namespace Hush;

/// <summary>The window size the command line may ask for: WIDTHxHEIGHT, no smaller than the window allows.</summary>
public static class WindowSize
{
    /// <summary>Said when a size cannot be used.</summary>
    public const string Rule = "give WIDTHxHEIGHT in whole screen units, at least 270x480 and at most 8192 on a side (for example 540x1163)";

    private const int MaxSide = 8192;

    private static readonly WindowOptions Defaults = new();

    /// <summary>The size, or null when the text is not one the window can open at.</summary>
    public static (int Width, int Height)? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return null;
        }

        return width >= Defaults.MinWidth && width <= MaxSide && height >= Defaults.MinHeight && height <= MaxSide ? (width, height) : null;
    }
}

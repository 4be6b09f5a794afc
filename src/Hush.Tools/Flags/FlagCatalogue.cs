namespace Hush.Tools.Flags;

/// <summary>
/// The flag of each language the game has a table for, drawn from the flags' public geometry
/// (stripes, crosses and saltires in their official proportions, fitted to the picture).
/// </summary>
public static class FlagCatalogue
{
    private static readonly FlagColour FrBlue = FlagColour.Hex(0x0055A4);
    private static readonly FlagColour FrRed = FlagColour.Hex(0xEF4135);
    private static readonly FlagColour DeBlack = FlagColour.Hex(0x000000);
    private static readonly FlagColour DeRed = FlagColour.Hex(0xDD0000);
    private static readonly FlagColour DeGold = FlagColour.Hex(0xFFCE00);
    private static readonly FlagColour EsRed = FlagColour.Hex(0xAA151B);
    private static readonly FlagColour EsYellow = FlagColour.Hex(0xF1BF00);
    private static readonly FlagColour ItGreen = FlagColour.Hex(0x009246);
    private static readonly FlagColour ItRed = FlagColour.Hex(0xCE2B37);
    private static readonly FlagColour PtGreen = FlagColour.Hex(0x006600);
    private static readonly FlagColour PtRed = FlagColour.Hex(0xFF0000);
    private static readonly FlagColour PtYellow = FlagColour.Hex(0xFFE900);
    private static readonly FlagColour PtBlue = FlagColour.Hex(0x003399);
    private static readonly FlagColour RuBlue = FlagColour.Hex(0x0039A6);
    private static readonly FlagColour RuRed = FlagColour.Hex(0xD52B1E);
    private static readonly FlagColour UkBlue = FlagColour.Hex(0x012169);
    private static readonly FlagColour UkRed = FlagColour.Hex(0xC8102E);

    /// <summary>Language code → field of its flag.</summary>
    public static readonly IReadOnlyDictionary<string, Func<double, double, double, double, FlagColour>> Fields =
        new SortedDictionary<string, Func<double, double, double, double, FlagColour>>(StringComparer.Ordinal)
        {
            ["DE"] = (_, y, _, h) => Bands(y / h, DeBlack, DeRed, DeGold),
            ["EN"] = Union,
            ["ES"] = (_, y, _, h) => y / h < 0.25 || y / h >= 0.75 ? EsRed : EsYellow,
            ["FR"] = (x, _, w, _) => Bands(x / w, FrBlue, FlagColour.White, FrRed),
            ["IT"] = (x, _, w, _) => Bands(x / w, ItGreen, FlagColour.White, ItRed),
            ["PT"] = Portugal,
            ["RU"] = (_, y, _, h) => Bands(y / h, FlagColour.White, RuBlue, RuRed),
        };

    private static FlagColour Bands(double t, FlagColour first, FlagColour second, FlagColour third) =>
        t < 1.0 / 3 ? first : t < 2.0 / 3 ? second : third;

    /// <summary>
    /// The union flag in units of a 30-high field: St Andrew's white saltire 6 wide with St
    /// Patrick's red one 2 wide along one side of its centre line (below it in the upper hoist
    /// quarter, turned the same way round the centre in the others); St George's red cross 6 wide
    /// on a white one 10 wide.
    /// </summary>
    private static FlagColour Union(double x, double y, double w, double h)
    {
        var unit = h / 30;
        double dx = x - (w / 2), dy = y - (h / 2);
        if (Math.Abs(dx) <= 3 * unit || Math.Abs(dy) <= 3 * unit)
        {
            return UkRed;
        }

        if (Math.Abs(dx) <= 5 * unit || Math.Abs(dy) <= 5 * unit)
        {
            return FlagColour.White;
        }

        // Distance from the quarter's diagonal, positive on the side where the red lies.
        var length = Math.Sqrt((w * w) + (h * h));
        var towardsRed = (dx < 0) == (dy < 0)
            ? ((dy * w) - (dx * h)) / length * (dx < 0 ? 1 : -1)
            : ((dx * h) + (dy * w)) / length * (dx < 0 ? 1 : -1);
        if (towardsRed >= 0 && towardsRed <= 2 * unit)
        {
            return UkRed;
        }

        return Math.Abs(towardsRed) <= 3 * unit ? FlagColour.White : UkBlue;
    }

    /// <summary>Green at the hoist over two fifths, red beyond; on the boundary a plain armillary sphere and the shield.</summary>
    private static FlagColour Portugal(double x, double y, double w, double h)
    {
        double cx = w * 0.4, cy = h / 2, r = h * 0.26;
        double dx = x - cx, dy = y - cy;
        if (InShield(dx, dy, r * 0.55, r * 0.6))
        {
            if (!InShield(dx, dy, r * 0.36, r * 0.42))
            {
                return PtRed;
            }

            return Math.Abs(dx) <= r * 0.1 && Math.Abs(dy) <= r * 0.14 ? PtBlue : FlagColour.White;
        }

        var d = Math.Sqrt((dx * dx) + (dy * dy));
        if (d <= r && (d >= r * 0.8 || Math.Abs(dy) <= r * 0.09))
        {
            return PtYellow;
        }

        return x < cx ? PtGreen : PtRed;
    }

    /// <summary>A shield centred on the sphere: straight sides from <paramref name="top"/> above the centre, a round foot below it.</summary>
    private static bool InShield(double dx, double dy, double halfWidth, double top) =>
        dy >= -top && (dy <= 0 ? Math.Abs(dx) <= halfWidth : (dx * dx) + (dy * dy) <= halfWidth * halfWidth);
}

namespace Hush.Tools.Icons;

/// <summary>
/// The pictures of the services windows: the rating prompt's selected and empty stars, the
/// volume sliders' knob, the switches in both states, and the flag shown for a language that has
/// no flag picture.
/// </summary>
public static class IconCatalogue
{
    /// <summary>Warm amber, the colour of the game's practical lights.</summary>
    public static readonly IconColour Amber = IconColour.Hex(0xE0A347);

    public static readonly IconColour Grey = IconColour.Hex(0x8A8A92);
    public static readonly IconColour OffWhite = IconColour.Hex(0xECE9E2);
    public static readonly IconColour FlagField = IconColour.Hex(0x3C3C44);
    public static readonly IconColour FlagMark = IconColour.Hex(0xB4B4BC);
    public static readonly IconColour Track = IconColour.Hex(0x34343C);

    private const double StarOuter = 0.47;
    private const double StarInner = StarOuter * 0.382;
    private const double StarOutline = 0.045;

    /// <summary>Name → (width, height, field).</summary>
    public static readonly IReadOnlyDictionary<string, (int Width, int Height, Func<double, double, IconColour> Field)> Icons =
        new SortedDictionary<string, (int, int, Func<double, double, IconColour>)>(StringComparer.Ordinal)
        {
            ["Star"] = (128, 128, (x, y) => InStar(x / 128, y / 128) ? Amber : IconColour.Clear),
            ["StarEmpty"] = (128, 128, (x, y) => InStar(x / 128, y / 128) && EdgeDistance(x / 128, y / 128) <= StarOutline ? Grey : IconColour.Clear),
            ["Knob"] = (64, 64, (x, y) => Hypot((x / 64) - 0.5, (y / 64) - 0.5) <= 0.47 ? OffWhite : IconColour.Clear),
            ["FlagMissing"] = (96, 64, MissingFlag),
            ["SwitchOff"] = (220, 120, (x, y) => Switch(x, y, Track, Grey, knobRight: false)),
            ["SwitchOn"] = (220, 120, (x, y) => Switch(x, y, Amber, OffWhite, knobRight: true)),
        };

    private static readonly (double X, double Y)[] s_star = StarPoints();

    /// <summary>Ten corners of a five-pointed star standing on two points, in the unit square (y down).</summary>
    private static (double X, double Y)[] StarPoints()
    {
        var points = new (double, double)[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-Math.PI / 2) + (i * Math.PI / 5);
            var radius = i % 2 == 0 ? StarOuter : StarInner;
            points[i] = (0.5 + (radius * Math.Cos(angle)), 0.53 + (radius * Math.Sin(angle)));
        }

        return points;
    }

    private static bool InStar(double x, double y)
    {
        // Even-odd rule over the star's outline.
        var inside = false;
        for (int i = 0, j = s_star.Length - 1; i < s_star.Length; j = i++)
        {
            var (xi, yi) = s_star[i];
            var (xj, yj) = s_star[j];
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static double EdgeDistance(double x, double y)
    {
        var best = double.MaxValue;
        for (int i = 0, j = s_star.Length - 1; i < s_star.Length; j = i++)
        {
            best = Math.Min(best, SegmentDistance(x, y, s_star[j], s_star[i]));
        }

        return best;
    }

    private static double SegmentDistance(double x, double y, (double X, double Y) a, (double X, double Y) b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var t = Math.Clamp((((x - a.X) * dx) + ((y - a.Y) * dy)) / ((dx * dx) + (dy * dy)), 0, 1);
        return Hypot(x - (a.X + (t * dx)), y - (a.Y + (t * dy)));
    }

    /// <summary>A grey field with a question mark: a hooked arc, a short stem and a dot.</summary>
    private static IconColour MissingFlag(double x, double y)
    {
        const double cx = 48, cy = 25, ring = 12, thick = 4.5;
        var dx = x - cx;
        var dy = y - cy;
        var r = Hypot(dx, dy);
        var angle = Math.Atan2(dy, dx) * 180 / Math.PI;

        // The hook: the ring from the left over the top and round to the bottom, open at the lower left (y grows down).
        var onHook = Math.Abs(r - ring) <= thick / 2 && !(angle > 90 && angle < 170);
        var onStem = Math.Abs(x - cx) <= thick / 2 && y >= cy + ring && y <= cy + ring + 9;
        var onDot = Hypot(x - cx, y - 55) <= 3.2;
        return onHook || onStem || onDot ? FlagMark : FlagField;
    }

    /// <summary>A pill of 220 × 120 with a round knob at one end.</summary>
    private static IconColour Switch(double x, double y, IconColour track, IconColour knob, bool knobRight)
    {
        const double w = 220, h = 120, r = h / 2, knobRadius = r - 12;
        var cx = Math.Clamp(x, r, w - r);
        if (Hypot(x - cx, y - r) > r)
        {
            return IconColour.Clear;
        }

        var kx = knobRight ? w - r : r;
        return Hypot(x - kx, y - r) <= knobRadius ? knob : track;
    }

    private static double Hypot(double a, double b) => Math.Sqrt((a * a) + (b * b));
}

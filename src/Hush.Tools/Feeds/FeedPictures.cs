namespace Hush.Tools.Feeds;

/// <summary>
/// The pictures of the turning rooms' camera screens (their feeds): frames of no-signal static (grey snow on a cold tint,
/// with scan lines and a darker rolling band that moves down from frame to frame) and the dark
/// glass of a screen that is off (a faint sheen across it and the small red standby light).
/// Rows from the top, RGBA; every frame comes from its own fixed seed, so drawings repeat exactly.
/// </summary>
public static class FeedPictures
{
    public const int Width = 128;
    public const int Height = 96;
    public const int StaticFrames = 6;
    public const string OffName = "Off";

    /// <summary>Every picture's name: Static0 … Static5, then Off.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [.. Enumerable.Range(0, StaticFrames).Select(i => "Static" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), OffName];

    public static byte[] Render(string name)
    {
        if (name == OffName)
        {
            return Off();
        }

        if (!name.StartsWith("Static", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture, out var frame) || frame < 0 || frame >= StaticFrames)
        {
            throw new ArgumentException($"no screen picture named {name}", nameof(name));
        }

        return Static(frame);
    }

    private static byte[] Static(int frame)
    {
        var rgba = new byte[Width * Height * 4];
        var random = new Random(7919 + frame);
        var bandCentre = (frame + 0.5) / StaticFrames * Height;
        for (var y = 0; y < Height; y++)
        {
            // A whole line sometimes jumps brighter, as a weak signal does.
            var lineShift = random.NextDouble() < 0.06 ? 0.12 : 0.0;
            var scan = y % 2 == 0 ? 1.0 : 0.78;
            var band = Math.Abs(y - bandCentre) < 7 ? 0.7 : 1.0;
            for (var x = 0; x < Width; x++)
            {
                var snow = random.NextDouble();
                snow *= snow;
                var v = Math.Clamp(((0.12 + (0.62 * snow) + lineShift) * scan * band) + Vignette(x, y, 0.25), 0, 1);
                Put(rgba, x, y, v * 0.92, v * 0.97, v, 1);
            }
        }

        return rgba;
    }

    private static byte[] Off()
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Dark glass, a soft diagonal sheen from the room's light across its upper left.
                var d = ((double)x / Width) + ((double)y / Height);
                var sheen = Math.Max(0, 1 - (Math.Abs(d - 0.55) / 0.18)) * 0.05;
                var v = 0.035 + sheen + Vignette(x, y, 0.02);
                Put(rgba, x, y, v * 0.9, v * 0.95, v * 1.1, 1);
            }
        }

        // The standby light in the bottom right corner.
        for (var y = Height - 8; y < Height - 4; y++)
        {
            for (var x = Width - 10; x < Width - 6; x++)
            {
                Put(rgba, x, y, 0.75, 0.08, 0.06, 1);
            }
        }

        return rgba;
    }

    // Corners a little darker (negative) by the given strength.
    private static double Vignette(int x, int y, double strength)
    {
        var dx = ((x + 0.5) / Width) - 0.5;
        var dy = ((y + 0.5) / Height) - 0.5;
        return -strength * Math.Clamp(((dx * dx) + (dy * dy) - 0.08) * 4, 0, 1);
    }

    private static void Put(byte[] rgba, int x, int y, double r, double g, double b, double a)
    {
        var o = ((y * Width) + x) * 4;
        rgba[o] = To8(r);
        rgba[o + 1] = To8(g);
        rgba[o + 2] = To8(b);
        rgba[o + 3] = To8(a);
    }

    private static byte To8(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}

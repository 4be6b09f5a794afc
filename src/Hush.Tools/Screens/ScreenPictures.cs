namespace Hush.Tools.Screens;

/// <summary>
/// The pictures the rooms' screens cycle through, drawn in code: three frames of flickering static,
/// a test card, a face close to the glass and a snowy room. Each is RGBA, rows from the top, 4:3.
/// Noise comes from a hash of the pixel and the frame, so every run draws the same bytes.
/// </summary>
public static class ScreenPictures
{
    public const int Width = 160;
    public const int Height = 120;

    /// <summary>Picture name → its painter.</summary>
    public static readonly IReadOnlyDictionary<string, Func<byte[]>> Pictures =
        new SortedDictionary<string, Func<byte[]>>(StringComparer.Ordinal)
        {
            ["Face"] = Face,
            ["Room"] = Room,
            ["Static0"] = () => Static(0),
            ["Static1"] = () => Static(1),
            ["Static2"] = () => Static(2),
            ["TestCard"] = TestCard,
        };

    /// <summary>Grey snow with faint rolling bands, a different grain each frame.</summary>
    public static byte[] Static(int frame) => Paint((x, y) =>
    {
        var grain = Noise(x, y, frame);
        var band = 0.8 + (0.2 * Math.Sin(((y + (frame * 37)) / (double)Height) * Math.PI * 3));
        var v = Math.Clamp(((grain * 0.85) + 0.1) * band, 0, 1);
        return (v * 0.92, v * 0.96, v);
    });

    /// <summary>Seven washed-out bars over a strip of greys, a circle and a cross in the middle.</summary>
    public static byte[] TestCard() => Paint((x, y) =>
    {
        (double, double, double)[] bars =
        [
            (0.75, 0.75, 0.75), (0.75, 0.75, 0.1), (0.1, 0.75, 0.75), (0.1, 0.75, 0.1),
            (0.75, 0.1, 0.75), (0.75, 0.1, 0.1), (0.1, 0.1, 0.75),
        ];
        var u = (x + 0.5) / Width;
        var v = (y + 0.5) / Height;
        var colour = v < 0.72 ? bars[Math.Min(6, (int)(u * 7))] : Grey((int)(u * 5) / 4.0 * 0.8);
        var r = Math.Sqrt(Square((u - 0.5) * Width / Height) + Square(v - 0.42));
        if (Math.Abs(r - 0.3) < 0.012 || (Math.Abs(u - 0.5) < 0.004 && Math.Abs(v - 0.42) < 0.3) || (Math.Abs(v - 0.42) < 0.006 && Math.Abs(u - 0.5) < 0.22))
        {
            colour = (0.95, 0.95, 0.95);
        }

        var grain = (Noise(x, y, 7) - 0.5) * 0.12;
        return (colour.Item1 + grain, colour.Item2 + grain, colour.Item3 + grain);
    });

    /// <summary>A pale face pressed close to the glass: hollow eyes, an open mouth, lost in grain at the edges.</summary>
    public static byte[] Face() => Paint((x, y) =>
    {
        var u = ((x + 0.5) / Width - 0.5) * Width / Height;
        var v = 0.5 - ((y + 0.5) / Height);
        var head = Square(u / 0.3) + Square((v + 0.02) / 0.42);
        var shade = head < 1 ? 0.72 - (0.35 * head) : 0.06;
        var eye = Math.Min(Square((u + 0.11) / 0.06) + Square((v - 0.08) / 0.045), Square((u - 0.11) / 0.06) + Square((v - 0.08) / 0.045));
        if (head < 1 && eye < 1)
        {
            shade = 0.02 + (0.08 * eye);
        }

        var mouth = Square(u / 0.07) + Square((v + 0.2) / 0.1);
        if (head < 1 && mouth < 1)
        {
            shade = 0.03;
        }

        var grain = (Noise(x, y, 11) - 0.5) * (0.2 + (0.3 * Math.Min(1, head)));
        var s = Math.Clamp(shade + grain, 0, 1);
        return (s * 0.95, s, s * 0.93);
    });

    /// <summary>A grainy security view of an empty room: a floor, a doorway and a figure in it.</summary>
    public static byte[] Room() => Paint((x, y) =>
    {
        var u = (x + 0.5) / Width;
        var v = 1 - ((y + 0.5) / Height);
        var s = v < 0.3 ? 0.16 + (0.25 * (0.3 - v)) : 0.24;
        var door = Math.Abs(u - 0.62) < 0.09 && v is > 0.3 and < 0.78;
        if (door)
        {
            s = 0.04;
        }

        var figure = Math.Abs(u - 0.62) < 0.035 && v is > 0.32 and < 0.66;
        var figureHead = Square((u - 0.62) / 0.028) + Square((v - 0.7) / 0.04) < 1;
        if (figure || figureHead)
        {
            s = 0.55;
        }

        s += (Noise(x, y, 23) - 0.5) * 0.22;
        s = Math.Clamp(s, 0, 1);
        return (s * 0.85, s, s * 0.88);
    });

    private static (double, double, double) Grey(double v) => (v, v, v);

    private static byte[] Paint(Func<int, int, (double R, double G, double B)> colour)
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = colour(x, y);
                var o = ((y * Width) + x) * 4;
                rgba[o] = Byte(r);
                rgba[o + 1] = Byte(g);
                rgba[o + 2] = Byte(b);
                rgba[o + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>A repeatable value from 0 to 1 for a pixel and a frame.</summary>
    private static double Noise(int x, int y, int frame)
    {
        var h = (uint)((x * 73856093) ^ (y * 19349663) ^ (frame * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535.0;
    }

    private static byte Byte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);

    private static double Square(double v) => v * v;
}

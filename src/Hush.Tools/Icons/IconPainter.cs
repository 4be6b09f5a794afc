namespace Hush.Tools.Icons;

/// <summary>
/// Renders an icon given as a colour with alpha at each point, x from the left (0) to the width
/// and y from the top (0) to the height, with 4 × 4 samples a pixel so edges come out smooth. The
/// colour of a pixel is the mean of its covered samples, its alpha the mean coverage (straight,
/// not premultiplied, as PNG stores it). Gives RGBA bytes, rows from the top.
/// </summary>
public static class IconPainter
{
    private const int Samples = 4;

    public static byte[] Render(int width, int height, Func<double, double, IconColour> field)
    {
        var rgba = new byte[width * height * 4];
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = field(px + ((sx + 0.5) / Samples), py + ((sy + 0.5) / Samples));
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                const int n = Samples * Samples;
                var o = ((py * width) + px) * 4;
                if (a > 0)
                {
                    rgba[o] = (byte)((r + (a / 2)) / a);
                    rgba[o + 1] = (byte)((g + (a / 2)) / a);
                    rgba[o + 2] = (byte)((b + (a / 2)) / a);
                }

                rgba[o + 3] = (byte)((a + (n / 2)) / n);
            }
        }

        return rgba;
    }
}

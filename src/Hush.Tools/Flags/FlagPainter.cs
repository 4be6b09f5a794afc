namespace Hush.Tools.Flags;

/// <summary>
/// Renders a flag given as a colour at each point of its field, x from the hoist (0) to the fly
/// (width) and y from the top (0) to the bottom (height), with 4 × 4 samples a pixel so edges
/// come out smooth. Gives RGBA bytes, rows from the top.
/// </summary>
public static class FlagPainter
{
    private const int Samples = 4;

    public static byte[] Render(int width, int height, Func<double, double, double, double, FlagColour> field)
    {
        var rgba = new byte[width * height * 4];
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                int r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = field(px + ((sx + 0.5) / Samples), py + ((sy + 0.5) / Samples), width, height);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }

                const int n = Samples * Samples;
                var o = ((py * width) + px) * 4;
                rgba[o] = (byte)((r + (n / 2)) / n);
                rgba[o + 1] = (byte)((g + (n / 2)) / n);
                rgba[o + 2] = (byte)((b + (n / 2)) / n);
                rgba[o + 3] = 255;
            }
        }

        return rgba;
    }
}

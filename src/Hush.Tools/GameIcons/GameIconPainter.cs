namespace Hush.Tools.GameIcons;

/// <summary>
/// Renders an icon's shape as white on transparent (the interface tints it), 4 × 4 samples a
/// pixel so edges come out smooth. Gives RGBA bytes, rows from the top.
/// </summary>
public static class GameIconPainter
{
    private const int Samples = 4;

    public static byte[] Render(int size, Func<double, double, bool> inside)
    {
        var rgba = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = (px + ((sx + 0.5) / Samples)) / size;
                        var y = 1 - ((py + ((sy + 0.5) / Samples)) / size);
                        if (inside(x, y))
                        {
                            hits++;
                        }
                    }
                }

                const int n = Samples * Samples;
                var o = ((py * size) + px) * 4;
                rgba[o] = 255;
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = (byte)(((hits * 255) + (n / 2)) / n);
            }
        }

        return rgba;
    }
}

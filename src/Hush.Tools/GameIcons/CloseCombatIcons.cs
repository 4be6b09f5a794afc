using static Hush.Tools.GameIcons.GameIconGeometry;

namespace Hush.Tools.GameIcons;

/// <summary>The pictures of the light sword, the stun gun and the capture ball, in the unit square of <see cref="GameIconCatalogue"/>.</summary>
public static class CloseCombatIcons
{
    private const double Stroke = 0.045;

    /// <summary>A sword of light on the diagonal: the ridged hilt at the bottom left, a guard ring and the long thin blade.</summary>
    public static bool Lightsaber(double x, double y)
    {
        // u runs along the sword from bottom left to top right, v across it.
        var u = ((x - 0.5) + (y - 0.5)) / Math.Sqrt(2);
        var v = ((y - 0.5) - (x - 0.5)) / Math.Sqrt(2);
        var hilt = u is >= -0.46 and <= -0.2 && Math.Abs(v) <= 0.065 && !(u is > -0.42 and < -0.24 && Math.Abs(v) < 0.03 && Math.Abs(((u + 0.42) % 0.06) - 0.03) < 0.012);
        var guard = u is >= -0.2 and <= -0.15 && Math.Abs(v) <= 0.11;
        var button = u is >= -0.36 and <= -0.28 && v is >= 0.065 and <= 0.095;
        var blade = u is > -0.15 and <= 0.44 && Math.Abs(v) <= 0.045 - (0.02 * Math.Max(0, u - 0.36) / 0.08);
        return hilt || guard || button || blade;
    }

    /// <summary>A blocky stun gun seen from the side, its grip below, two prongs at the front and a spark jumping between them.</summary>
    public static bool Taser(double x, double y)
    {
        var body = x is >= 0.16 and <= 0.66 && y is >= 0.44 and <= 0.62;
        var grip = InTriangle(x, y, 0.18, 0.44, 0.36, 0.44, 0.3, 0.2) || InTriangle(x, y, 0.18, 0.44, 0.3, 0.2, 0.14, 0.22);
        var prongs = x is > 0.66 and <= 0.74 && (Math.Abs(y - 0.48) <= 0.016 || Math.Abs(y - 0.58) <= 0.016);
        var spark = Segment(x, y, 0.76, 0.6, 0.82, 0.55) <= Stroke * 0.45
            || Segment(x, y, 0.82, 0.55, 0.77, 0.53) <= Stroke * 0.45
            || Segment(x, y, 0.77, 0.53, 0.84, 0.46) <= Stroke * 0.45;
        var trigger = Segment(x, y, 0.38, 0.44, 0.36, 0.36) <= Stroke * 0.45;
        return body || grip || prongs || spark || trigger;
    }

    /// <summary>A ball of two halves: the upper half solid, the lower an outline, the seam across and the button in the middle.</summary>
    public static bool Pokeball(double x, double y)
    {
        var r = Math.Sqrt(((x - 0.5) * (x - 0.5)) + ((y - 0.5) * (y - 0.5)));
        var button = r <= 0.1;
        var buttonHole = r is > 0.05 and < 0.1 - (Stroke * 0.6);
        var outline = r is <= 0.34 and >= 0.34 - Stroke;
        var upper = r <= 0.34 && y >= 0.5 + Stroke && r >= 0.1 + Stroke;
        var seam = r <= 0.34 && Math.Abs(y - 0.5) <= Stroke * 0.5;
        return (button && !buttonHole) || outline || upper || (seam && r >= 0.1);
    }
}

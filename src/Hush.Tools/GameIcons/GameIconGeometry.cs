namespace Hush.Tools.GameIcons;

/// <summary>Distances in the icons' unit square (x to the right, y up, 0 to 1).</summary>
public static class GameIconGeometry
{
    /// <summary>Distance from (x, y) to the segment from (ax, ay) to (bx, by).</summary>
    public static double Segment(double x, double y, double ax, double ay, double bx, double by)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var lengthSquared = (dx * dx) + (dy * dy);
        var t = lengthSquared == 0 ? 0 : Math.Clamp((((x - ax) * dx) + ((y - ay) * dy)) / lengthSquared, 0, 1);
        var px = ax + (t * dx) - x;
        var py = ay + (t * dy) - y;
        return Math.Sqrt((px * px) + (py * py));
    }

    /// <summary>True inside the triangle (a, b, c), whichever way round it is given.</summary>
    public static bool InTriangle(double x, double y, double ax, double ay, double bx, double by, double cx, double cy)
    {
        var d1 = Side(x, y, ax, ay, bx, by);
        var d2 = Side(x, y, bx, by, cx, cy);
        var d3 = Side(x, y, cx, cy, ax, ay);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>Distance from (x, y) to the circle of radius r about (cx, cy), along an arc from angle a0 to a1 (radians, counter-clockwise).</summary>
    public static double Arc(double x, double y, double cx, double cy, double r, double a0, double a1)
    {
        var angle = Math.Atan2(y - cy, x - cx);
        while (angle < a0)
        {
            angle += 2 * Math.PI;
        }

        if (angle <= a1)
        {
            return Math.Abs(Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r);
        }

        var start = Math.Sqrt(Square(x - cx - (r * Math.Cos(a0))) + Square(y - cy - (r * Math.Sin(a0))));
        var end = Math.Sqrt(Square(x - cx - (r * Math.Cos(a1))) + Square(y - cy - (r * Math.Sin(a1))));
        return Math.Min(start, end);
    }

    private static double Side(double x, double y, double ax, double ay, double bx, double by) =>
        ((x - bx) * (ay - by)) - ((ax - bx) * (y - by));

    private static double Square(double v) => v * v;
}

using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// The visible part of a filled image as a triangle fan (triangles 0, i, i + 1). Radial sweeps
/// are measured in the image's normalised square, so a quarter fill shows a quarter of any rectangle.
/// </summary>
public static class ImageFill
{
    /// <summary>Centre, start, four corners, end.</summary>
    public const int MaxPoints = 7;

    private const float Tau = MathF.PI * 2f;

    public static int Compute(
        UiRect rect,
        FillMethod method,
        int origin,
        float amount,
        bool clockwise,
        Span<Vector2> positions,
        Span<Vector2> uvs)
    {
        if (positions.Length < MaxPoints || uvs.Length < MaxPoints)
        {
            throw new ArgumentException($"room for {MaxPoints} points is needed");
        }

        amount = float.IsFinite(amount) ? MathEx.Clamp01(amount) : 0f;
        if (amount <= 0f)
        {
            return 0;
        }

        var count = method switch
        {
            FillMethod.Horizontal => Quad(origin == 1 ? 1f - amount : 0f, 0f, origin == 1 ? 1f : amount, 1f, uvs),
            FillMethod.Vertical => Quad(0f, origin == 1 ? 1f - amount : 0f, 1f, origin == 1 ? 1f : amount, uvs),
            _ => Radial(origin, amount, clockwise, uvs),
        };

        for (var i = 0; i < count; i++)
        {
            positions[i] = rect.PointAt(uvs[i]);
        }

        return count;
    }

    private static int Quad(float x0, float y0, float x1, float y1, Span<Vector2> uvs)
    {
        uvs[0] = new Vector2(x0, y0);
        uvs[1] = new Vector2(x0, y1);
        uvs[2] = new Vector2(x1, y1);
        uvs[3] = new Vector2(x1, y0);
        return 4;
    }

    private static int Radial(int origin, float amount, bool clockwise, Span<Vector2> uvs)
    {
        var start = (origin & 3) switch
        {
            0 => -MathF.PI * 0.5f, // bottom
            1 => 0f, // right
            2 => MathF.PI * 0.5f, // top
            _ => MathF.PI, // left
        };
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * Tau;

        // Swept angle at which each corner of the square is reached, in sweep order.
        Span<float> corners = stackalloc float[4];
        for (var k = 0; k < 4; k++)
        {
            var angle = (MathF.PI * 0.25f) + (k * MathF.PI * 0.5f);
            var s = (angle - start) * dir % Tau;
            corners[k] = s < 0f ? s + Tau : s;
        }

        corners.Sort();

        var n = 0;
        uvs[n++] = new Vector2(0.5f, 0.5f);
        uvs[n++] = Edge(start);
        foreach (var s in corners)
        {
            if (s > 0f && s < sweep)
            {
                uvs[n++] = Edge(start + (dir * s));
            }
        }

        uvs[n++] = Edge(start + (dir * sweep));
        return n;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
    private static Vector2 Edge(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + (d * t);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}

/*
 * Checks the polygon that ImageFill.Compute produces for partly filled images, and how Image
 * limits its fill amount. Fill runs the calculation on one fixed box centred on the origin, and
 * Near and Area judge the points it returns. The last test goes through an Image component
 * instead, so it resets the world itself.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class ImageFillTests
{
    private static readonly UiRect Box = new(-100, -50, 200, 100);

    /// <summary>
    /// The arrays have room for the largest polygon; only the first Count points are meaningful.
    /// </summary>
    private static (Vector2[] Points, int Count) Fill(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var p = new Vector2[ImageFill.MaxPoints];
        var uv = new Vector2[ImageFill.MaxPoints];
        var n = ImageFill.Compute(Box, method, origin, amount, clockwise, p, uv);
        return (p, n);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Shoelace formula: the modulo joins the last point to the first, and the absolute value makes
    /// the winding direction irrelevant.
    /// </summary>
    private static float Area(Vector2[] p, int n)
    {
        var a = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            a += (p[i].X * p[j].Y) - (p[j].X * p[i].Y);
        }

        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// In a 200 × 100 box, 0.25 horizontally is a band 50 wide: -100 to -50 from origin 0, 50 to
    /// 100 from origin 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, -100f, -50f, 100f, -10f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, -100f, 10f, 100f, 50f)]
    public void LinearFillsShowTheBandFromTheirOrigin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (p, n) = Fill(method, origin, amount);
        Assert.Equal(4, n);
        Near(new Vector2(x0, y0), p[0]);
        Near(new Vector2(x1, y1), p[2]);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void RadialFillShowsItsShareOfTheRectangle(float amount)
    {
        // The sweep is stretched to the box, not a true angle: one eighth is the triangle from the
        // centre to (0, -50) and the corner (-100, -50), 2500 of 20000.
        var (p, n) = Fill(FillMethod.Radial360, 0, amount);
        Assert.Equal(amount * 200 * 100, Area(p, n), 1);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsTheWayAsked()
    {
        // From the bottom, a quarter clockwise ends at the left edge; anticlockwise at the right.
        var (cw, n) = Fill(FillMethod.Radial360, 0, 0.25f);
        Near(new Vector2(0, -50), cw[1]);
        Near(new Vector2(-100, -50), cw[2]);
        Assert.Equal(-100f, cw[n - 1].X, 3);
        Assert.Equal(0f, cw[n - 1].Y, 3);

        var (ccw, m) = Fill(FillMethod.Radial360, 0, 0.25f, clockwise: false);
        Assert.Equal(100f, ccw[m - 1].X, 3);

        var (top, _) = Fill(FillMethod.Radial360, 2, 0.1f);
        Near(new Vector2(0, 50), top[1]);
    }

    [Fact]
    public void FillAmountIsHeldBetweenZeroAndOne()
    {
        World.Reset(1);
        var image = new GameObject("Gauge").AddComponent<Image>();
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails both range comparisons, so a plain bounds check would let it through.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);

        image.Type = ImageType.Filled;
        // Filled at amount 0 yields no points, while Simple ignores the amount and yields the full
        // quad.
        Assert.Equal(0, image.GetFillGeometry(new Vector2[7], new Vector2[7]));
        image.Type = ImageType.Simple;
        Assert.Equal(4, image.GetFillGeometry(new Vector2[7], new Vector2[7]));
    }
}

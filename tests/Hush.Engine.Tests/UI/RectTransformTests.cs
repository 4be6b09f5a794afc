/*
 * Checks how anchors, pivot, offsets, rotation, scale and the canvas scaler turn a rectangle's
 * settings into screen positions. Tests set properties and read the geometry straight back with no
 * Frame between, so it has to be current on each read. Rect is in the rectangle's own units
 * measured from its pivot, while Position and the world corners are in screen pixels. The
 * reference canvas is 1248 × 2688, and corners run bottom-left, top-left, top-right, bottom-right.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class RectTransformTests : UiTest
{
    private readonly Canvas _canvas;

    public RectTransformTests()
    {
        _canvas = MakeCanvas();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta make the panel fill its parent, so its
    /// Rect.Size doubles as the canvas size in the scaler tests.
    /// </summary>
    private RectTransform Stretched()
    {
        var go = new GameObject("Panel");
        go.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    [Fact]
    public void AnchorsPivotAndAnchoredPositionPlaceTheRectangle()
    {
        // Hung from the top centre of the screen, 100 units down.
        var bar = MakeRect("Bar", _canvas, Vector2.Zero, new Vector2(200, 50));
        bar.AnchorMin = new Vector2(0.5f, 1f);
        bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = new Vector2(0, -100);

        var c = bar.GetWorldCorners();
        // The anchor point is (624, 2688), so the pivot lands at (624, 2588). It is the top centre
        // of a 200 × 50 bar, giving x 524 to 724 and y 2538 to 2588.
        AssertNear(new Vector2(524, 2538), c[0]);
        AssertNear(new Vector2(524, 2588), c[1]);
        AssertNear(new Vector2(724, 2588), c[2]);
        AssertNear(new Vector2(724, 2538), c[3]);
        AssertNear(new Vector2(624, 2588), bar.Position);
        Assert.Equal(new UiRect(-100, -50, 200, 50), bar.Rect);
    }

    [Fact]
    public void StretchedAnchorsWithOffsetsFollowTheParent()
    {
        var panel = Stretched();
        panel.OffsetMin = new Vector2(10, 40);
        panel.OffsetMax = new Vector2(-20, -30);

        var c = panel.GetWorldCorners();
        AssertNear(new Vector2(10, 40), c[0]);
        AssertNear(new Vector2(1228, 2658), c[2]);
        // Offsets count from the anchors, so insets at the right and top are negative. SizeDelta
        // is max minus min: -20 - 10 = -30 and -30 - 40 = -70.
        Assert.Equal(new Vector2(-30, -70), panel.SizeDelta);
        Assert.Equal(new Vector2(10, 40), panel.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), panel.OffsetMax);
    }

    // The rectangle shortcuts game code uses: each sets one edge's inset from its anchor.
    private static void SetLeft(RectTransform r, float left) => r.OffsetMin = new Vector2(left, r.OffsetMin.Y);

    /// <summary>
    /// The inset is negated because OffsetMax grows outwards; the other component is written back
    /// unchanged so that its edge stays put.
    /// </summary>
    private static void SetRight(RectTransform r, float right) => r.OffsetMax = new Vector2(-right, r.OffsetMax.Y);

    private static void SetTop(RectTransform r, float top) => r.OffsetMax = new Vector2(r.OffsetMax.X, -top);

    private static void SetBottom(RectTransform r, float bottom) => r.OffsetMin = new Vector2(r.OffsetMin.X, bottom);

    /// <summary>
    /// Starting insets of 10, 20, 30 and 40 give the edges 10, 40, 1228 and 2658; a row changes one
    /// of them, such as 1248 - 100 = 1148 for right.
    /// </summary>
    [Theory]
    [InlineData("left", 100f, 100f, 40f, 1228f, 2658f)]
    [InlineData("right", 100f, 10f, 40f, 1148f, 2658f)]
    [InlineData("top", 100f, 10f, 40f, 1228f, 2588f)]
    [InlineData("bottom", 100f, 10f, 100f, 1228f, 2658f)]
    public void EdgeShortcutsMoveOneEdgeOnly(string edge, float value, float xMin, float yMin, float xMax, float yMax)
    {
        var panel = Stretched();
        SetLeft(panel, 10);
        SetRight(panel, 20);
        SetTop(panel, 30);
        SetBottom(panel, 40);

        switch (edge)
        {
            case "left":
                SetLeft(panel, value);
                break;
            case "right":
                SetRight(panel, value);
                break;
            case "top":
                SetTop(panel, value);
                break;
            default:
                SetBottom(panel, value);
                break;
        }

        var c = panel.GetWorldCorners();
        AssertNear(new Vector2(xMin, yMin), c[0]);
        AssertNear(new Vector2(xMax, yMax), c[2]);
    }

    [Fact]
    public void WorldCornersOfARotatedScaledRectangle()
    {
        var r = MakeRect("R", _canvas, new Vector2(100, 100), new Vector2(200, 100));
        r.Pivot = Vector2.Zero;
        r.Rotation = 90f;
        r.LocalScale = new Vector3(2, 2, 1);

        var c = r.GetWorldCorners();
        // The size doubles to 400 × 200, and a quarter turn anticlockwise maps (x, y) to (-y, x):
        // the top-right (400, 200) becomes (-200, 400), which from the pivot at (100, 100) is
        // (-100, 500).
        AssertNear(new Vector2(100, 100), c[0]);
        AssertNear(new Vector2(-100, 100), c[1]);
        AssertNear(new Vector2(-100, 500), c[2]);
        AssertNear(new Vector2(100, 500), c[3]);
        Assert.Equal(90f, r.Rotation, 3);

        // A child 50 units right of the parent's pivot lands 100 pixels up on screen.
        var child = MakeRect("Child", r, Vector2.Zero, new Vector2(10, 10));
        // Zero anchors measure from the parent's bottom-left corner, which here is also its pivot.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(50, 0);
        AssertNear(new Vector2(100, 200), child.Position);
    }

    [Fact]
    public void TransformTweensOfScaleAndRollReachTheRectangle()
    {
        var r = MakeRect("R", _canvas, new Vector2(600, 600), new Vector2(100, 100));
        // Written through the plain Transform, these values must show up in the RectTransform too.
        r.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        Assert.Equal(45f, r.Rotation, 3);
        var c = r.GetWorldCorners();
        // The half size is 50 × 0.8 = 40, and the 45 degree roll swings the bottom-left corner to
        // straight below the centre, 40√2 away.
        AssertNear(new Vector2(600, 600 - (40 * MathF.Sqrt(2))), c[0]);
    }

    /// <summary>
    /// The width ratio is 624 / 1248 = 0.5 and the height ratio 1. Halfway gives 0.7071, their
    /// geometric mean, where an arithmetic blend would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(624, 2688, 0f, 0.5f)]
    [InlineData(624, 2688, 1f, 1f)]
    [InlineData(624, 2688, 0.5f, 0.70710677f)]
    [InlineData(1248, 2688, 0.3f, 1f)]
    public void ScalerBlendsWidthAndHeightRatios(int width, int height, float match, float expected)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        _canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;

        Assert.Equal(expected, _canvas.ScaleFactor, 5);
    }

    /// <summary>
    /// Expand takes the smaller ratio: for 270 × 800 that is 270 / 1248 ≈ 0.2163, so the height
    /// becomes 800 / 0.2163 ≈ 3698. The match value has no effect in this mode.
    /// </summary>
    [Theory]
    [InlineData(540, 1163, 1248f, 2688f)]
    [InlineData(1000, 700, 3840f, 2688f)]
    [InlineData(270, 800, 1248f, 3697.78f)]
    [InlineData(1280, 1381, 2491.27f, 2688f)]
    public void AnExpandingScalerHoldsTheWholeReferenceAndGrowsAlongTheLongerSide(int width, int height, float canvasWidth, float canvasHeight)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        var scaler = _canvas.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.MatchWidthOrHeight = 0.5f;

        AssertNear(new Vector2(canvasWidth, canvasHeight), Stretched().Rect.Size, 1f);
    }

    [Fact]
    public void ChangingTheMatchAtRunTimeRescalesTheCanvasAtOnce()
    {
        World.Screen.Width = 2688;
        World.Screen.Height = 1248;
        var scaler = _canvas.GetComponent<CanvasScaler>()!;
        var panel = Stretched();
        // Match starts at 0, so width sets the scale: 2688 / 1248 ≈ 2.154, and 1248 / 2.154 ≈
        // 579.4.
        AssertNear(new Vector2(1248, 579.4286f), panel.Rect.Size, 0.01f);

        scaler.MatchWidthOrHeight = 1f;
        AssertNear(new Vector2(5789.54f, 2688f), panel.Rect.Size, 0.01f);

        // In screen pixels the stretched panel still covers the screen.
        var c = panel.GetWorldCorners();
        AssertNear(Vector2.Zero, c[0]);
        AssertNear(new Vector2(2688, 1248), c[2], 0.01f);

        // A match above the range is held to 1.
        scaler.MatchWidthOrHeight = 7f;
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void SettingThePositionOnAScaledCanvasMovesThePivotThere()
    {
        World.Screen.Width = 540;
        World.Screen.Height = 1163;
        var marker = MakeRect("Marker", _canvas, Vector2.Zero, new Vector2(40, 40));
        marker.AnchorMin = new Vector2(0.5f, 0.5f);
        marker.AnchorMax = new Vector2(0.5f, 0.5f);
        marker.AnchoredPosition = Vector2.Zero;
        AssertNear(new Vector2(270, 581.5f), marker.Position);

        marker.Position += new Vector2(27, 0);
        AssertNear(new Vector2(297, 581.5f), marker.Position);
        // At a scale of 540 / 1248, a move of 27 pixels is 62.4 canvas units.
        AssertNear(new Vector2(27 * 1248f / 540f, 0), marker.AnchoredPosition);
    }

    [Fact]
    public void NonFiniteValuesAreRefused()
    {
        var r = MakeRect("R", _canvas, new Vector2(10, 10), new Vector2(20, 20));
        r.AnchoredPosition = new Vector2(float.NaN, 0);
        r.SizeDelta = new Vector2(0, float.PositiveInfinity);
        r.OffsetMin = new Vector2(float.NaN, float.NaN);

        // One bad component refuses the whole vector, so the finite 0 in the first two assignments
        // is not applied either. Each refusal logs one error.
        Assert.Equal(new Vector2(10, 10), r.AnchoredPosition);
        Assert.Equal(new Vector2(20, 20), r.SizeDelta);
        Assert.Equal(3, Errors);
    }
}

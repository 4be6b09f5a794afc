/*
 * Compares a picture drawn at full scale with the same scene drawn at a lower render quality. The
 * quality is set on the governor of the window's renderer, which outlives a single test, so each
 * test puts it back to Full in a finally block even when an assertion fails. The full picture has
 * to be drawn first, while the quality is still Full, because it is the reference for the scaled
 * one.
 */
using System.Numerics;
using Hush.Engine.RaylibBackend.Rendering;
using Hush.Engine.UI;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The 3D picture drawn smaller than the window and stretched back: the same scene in the same place, the interface still sharp at full size.</summary>
public sealed class RenderScaleTests : WindowTest
{
    public RenderScaleTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowTheory]
    [InlineData(RenderQuality.Balanced)]
    [InlineData(RenderQuality.Fast)]
    public void A_scaled_picture_fills_the_window_where_the_full_one_does(RenderQuality quality) => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        var centre = new Vector3(1.6f, 0f, 6f);
        MakeSolid(Primitives.Cube(), centre, Vector3.One, Color.White);
        MakeLight(LightType.Point, new Vector3(1.6f, 0f, 3f), range: 10f);
        var full = Draw(world);
        try
        {
            Window.Renderer.Governor.Quality = quality;
            var scaled = Draw(world);

            var (cx, cy) = ScreenOf(camera, centre);
            var (mx, my) = ScreenOf(camera, new Vector3(-1.6f, 0f, 6f));
            // The sizes must match because the same pixel coordinates are used in both pictures
            // below.
            Assert.Equal((full.Width, full.Height), (scaled.Width, scaled.Height));
            Assert.True(scaled.Brightness(cx, cy) > 120f, $"the cube at ({cx}, {cy}) is {scaled.Brightness(cx, cy)}");
            Assert.True(scaled.Brightness(mx, my) < 8f);
            // The sample lies well inside the cube's face, where stretching changes little; pixels
            // at the cube's edge would differ more.
            Assert.InRange(scaled.Brightness(cx, cy), full.Brightness(cx, cy) - 12f, full.Brightness(cx, cy) + 12f);
            Assert.Equal(RenderScaleGovernor.ScaleOf(quality), Window.Renderer.Governor.Scale);
        }
        finally
        {
            Window.Renderer.Governor.Quality = RenderQuality.Full;
        }
    });

    [WindowFact]
    public void The_interface_keeps_its_full_size_edges_at_half_scale() => Window.Run(() =>
    {
        var world = NewWorld();
        MakeCamera(Vector3.Zero);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        // The extra pixel puts the edge where a half-size picture cannot hold it: with a width of
        // 640 the panel is 321 wide, which would be 160.5 at half scale, and stretching that back
        // would smear or shift the edge.
        rect.SizeDelta = new Vector2(world.Screen.Width * 0.5f + 1f, world.Screen.Height);
        panel.AddComponent<Image>().Color = Color.White;
        var full = Draw(world);
        try
        {
            Window.Renderer.Governor.Quality = RenderQuality.Fast;
            var scaled = Draw(world);

            // The panel's right edge falls on the same pixel column: drawn at the window's size, not stretched.
            var y = full.Height / 2;
            // One row across the middle is enough, as the panel covers the full height; the column
            // where white ends is the one that would give a stretched interface away.
            for (var x = 0; x < full.Width; x++)
            {
                Assert.True(Math.Abs(full.Brightness(x, y) - scaled.Brightness(x, y)) < 2f, $"column {x}: {full.Brightness(x, y)} full, {scaled.Brightness(x, y)} at half scale");
            }
        }
        finally
        {
            Window.Renderer.Governor.Quality = RenderQuality.Full;
        }
    });
}

/*
 * Draws small interface scenes in the real window and judges them by the pixels read back.
 * MakeCanvas and MakeRect build the interface, Draw renders the world and returns the picture, and
 * the assertions look up colours at places computed from the same rectangles. Screen y grows
 * upwards throughout, and corners run from bottom left over top left to top right. Sizes are given
 * in canvas units, so ScaleFactor turns them into pixels wherever a test computes a distance
 * itself.
 */
using System.Numerics;
using Hush.Engine.RaylibBackend;
using Hush.Engine.UI;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The interface over the picture: controls in their rectangles, pictures, live views, texts measured as drawn.</summary>
public sealed class InterfaceDrawingTests : WindowTest
{
    public InterfaceDrawingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void A_button_is_drawn_inside_its_rectangle_and_nowhere_else() => Window.Run(() =>
    {
        var world = NewWorld();
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Play", anchor: new Vector2(0.5f, 0.5f), position: new Vector2(0, -300), size: new Vector2(600, 240));
        rect.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.9f);
        rect.GameObject.AddComponent<Button>();
        // Stretched with no size of its own, the label covers the whole button, so centred text
        // lands in the button's middle.
        var label = MakeRect(rect, "Label", anchor: Vector2.Zero, position: Vector2.Zero, size: Vector2.Zero, stretch: true);
        var text = label.GameObject.AddComponent<Text>();
        text.Text = "Play";
        text.FontSize = 110;
        text.Alignment = UiAlignment.MiddleCenter;

        var pixels = Draw(world);

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, which is enough for an upright
        // rectangle.
        var (minX, minY, maxX, maxY) = ((int)corners[0].X, (int)corners[0].Y, (int)corners[2].X, (int)corners[2].Y);
        var inside = 0;
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                // The scene has no camera or other object, so any pixel brighter than 20 comes
                // from the button or its label.
                var lit = pixels.Brightness(x, y) > 20f;
                // One pixel of slack on each side, since the corners were cut to whole numbers and
                // an edge may fall between two pixels.
                var within = x >= minX - 1 && x <= maxX + 1 && y >= minY - 1 && y <= maxY + 1;
                Assert.False(lit && !within, $"pixel ({x}, {y}) is drawn outside the button's rectangle {minX}..{maxX} × {minY}..{maxY}");
                inside += lit && within ? 1 : 0;
            }
        }

        // Four pixels in from the corner, clear of the label. The colour (0.2, 0.4, 0.9) times 255
        // is about 51, 102, 230, which the bounds enclose.
        var (r, g, b, _) = pixels.At(minX + 4, minY + 4);
        Assert.True(b > 200 && g is > 90 and < 115 && r < 60, $"the button's own colour at its corner: {r} {g} {b}");
        // At least nine tenths of the area must be lit; the loop above would also pass if nothing
        // were drawn.
        Assert.True(inside > (maxX - minX) * (maxY - minY) * 0.9f);
        // The label is drawn in the middle: white glyph pixels there.
        var white = 0;
        for (var x = minX; x <= maxX; x++)
        {
            var (lr, lg, lb, _) = pixels.At(x, (minY + maxY) / 2);
            white += lr > 200 && lg > 200 && lb > 200 ? 1 : 0;
        }

        Assert.True(white > 10, $"{white} white pixels across the label's middle");
    });

    [WindowFact]
    public void A_render_texture_shows_in_an_image() => Window.Run(() =>
    {
        var world = NewWorld();
        MakeCamera(Vector3.Zero);
        // The live-view camera looks at a glowing red cube somewhere the main camera does not.
        var live = MakeCamera(new Vector3(100, 0, 0));
        // Without the tag this camera is not taken for the main one, which stays at the origin.
        live.GameObject.Tag = GameObject.Untagged;
        live.targetTexture = new RenderTexture(128, 128, "Live view");
        // Black with a red emission: the cube gives off its own colour, so the test does not
        // depend on any light. At x = 100 it is in front of the live camera, three units along z.
        MakeSolid(Primitives.Cube(), new Vector3(100, 0, 3), Vector3.One, Color.Black, emission: new Color(1f, 0f, 0f));
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Screen", anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(800, 800));
        rect.GameObject.AddComponent<Image>().Sprite = new Sprite(live.targetTexture);

        var pixels = Draw(world);

        var centre = rect.Position;
        var (r, g, b, _) = pixels.At((int)centre.X, (int)centre.Y);
        Assert.True(r > 230 && g < 20 && b < 20, $"the image's middle shows the live view's red cube: {r} {g} {b}");
        // The cube fills the middle of the live view, not its corner: the picture is upright and whole.
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Three pixels inside two opposite corners the picture must be dark, or the cube would be
        // filling the image or be shown cropped.
        Assert.True(pixels.Brightness((int)corners[0].X + 3, (int)corners[0].Y + 3) < 5f);
        Assert.True(pixels.Brightness((int)corners[2].X - 3, (int)corners[2].Y - 3) < 5f);
    });

    [WindowFact]
    public void A_security_feed_is_grey_with_its_recording_dot_and_clock_in_the_corner() => Window.Run(() =>
    {
        var world = NewWorld();
        MakeCamera(Vector3.Zero);
        var live = MakeCamera(new Vector3(100, 0, 0));
        live.GameObject.Tag = GameObject.Untagged;
        live.targetTexture = new RenderTexture(320, 240, "Feed");
        live.GameObject.AddComponent<PostEffect>().UseSecurityCamera();
        MakeSolid(Primitives.Cube(), new Vector3(100, 0, 3), Vector3.One, Color.Black, emission: new Color(1f, 0f, 0f));
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Screen", anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(1200, 900));
        rect.GameObject.AddComponent<Image>().Sprite = new Sprite(live.targetTexture);

        var pixels = Draw(world);

        // The red cube comes out grey: a monochrome feed.
        var centre = rect.Position;
        var (r, g, b, _) = pixels.At((int)centre.X, (int)centre.Y);
        // Grey means the channels lie close together: green and blue may differ from red by less
        // than 40, while red above 60 shows that the cube is there at all.
        Assert.True(r > 60 && Math.Abs(r - b) < 40 && Math.Abs(r - g) < 40, $"the feed's middle is grey, not red: {r} {g} {b}");

        // Top left of the picture (screen y grows upwards): the red dot, then the light digits.
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Corner 1 is the top left. Width is measured to corner 2 and height down to corner 0.
        var x0 = (int)corners[1].X;
        var y0 = (int)corners[1].Y;
        var w = corners[2].X - corners[1].X;
        var h = corners[1].Y - corners[0].Y;
        var red = 0;
        var light = 0;
        // Searches the left 60% and the top 16% of the picture, where the dot and the clock
        // belong.
        for (var x = x0; x < x0 + (int)(w * 0.6f); x++)
        {
            for (var y = y0 - (int)(h * 0.16f); y < y0; y++)
            {
                var (pr, pg, pb, _) = pixels.At(x, y);
                red += pr > 150 && pg < 80 && pb < 80 ? 1 : 0;
                // The darkest channel must pass 110, so the red dot does not count as a light
                // digit.
                light += Math.Min(pr, Math.Min(pg, pb)) > 110 ? 1 : 0;
            }
        }

        Assert.True(red > 4, $"{red} pixels of the recording dot");
        Assert.True(light > 15, $"{light} pixels of the clock's glyphs");
    });

    [WindowFact]
    public void A_render_texture_reads_back_upright_from_its_bottom_row() => Window.Run(() =>
    {
        var world = NewWorld();
        MakeCamera(Vector3.Zero);
        var live = MakeCamera(new Vector3(100, 0, 0));
        live.GameObject.Tag = GameObject.Untagged;
        live.targetTexture = new RenderTexture(64, 64, "Live view");

        // A red cube above the middle of the live view, nothing below it.
        MakeSolid(Primitives.Cube(), new Vector3(100, 0.9f, 3), new Vector3(0.8f, 0.8f, 0.8f), Color.Black, emission: new Color(1f, 0f, 0f));
        // The returned picture is not needed; drawing is what fills the live texture.
        Draw(world);

        // A texture that was never drawn reads back as null, not as black pixels.
        Assert.Null(RenderTexture.ReadBack!(new RenderTexture(8, 8, "never drawn")));
        var pixels = RenderTexture.ReadBack!(live.targetTexture);
        Assert.NotNull(pixels);
        Assert.Equal(64 * 64, pixels.Length);
        // Rows run from the bottom, so the pixel at (x, y) is at y * 64 + x. Row 48 lies three
        // quarters up and row 16 one quarter, both in the middle column.
        var upper = pixels[(48 * 64) + 32];
        var lower = pixels[(16 * 64) + 32];
        Assert.True(upper.R > 0.9f && upper.G < 0.1f, $"the upper half (high rows) shows the cube: {upper}");
        Assert.True(lower.R < 0.1f, $"the lower half is dark: {lower}");
    });

    [WindowFact]
    public void A_text_is_drawn_as_wide_as_it_is_measured() => Window.Run(() =>
    {
        var world = NewWorld();
        var canvas = MakeCanvas();
        // The pivot sits on the left edge, so the rectangle's Position is where the text begins,
        // and the width is counted from there.
        var rect = MakeRect(canvas, "Label", anchor: new Vector2(0f, 0.5f), position: new Vector2(40, 0), size: new Vector2(1100, 200), pivot: new Vector2(0, 0.5f));
        var text = rect.GameObject.AddComponent<Text>();
        text.Text = "Жуткий шёпот…";
        text.FontSize = 120;
        text.Alignment = UiAlignment.MiddleLeft;

        var pixels = Draw(world);

        var scale = canvas.ScaleFactor;
        // The measurer answers in canvas units; the scale turns that into window pixels, as the
        // scan below counts them.
        var measured = Window.Renderer.TextMeasurer!.MeasureWidth(text.Text, text.FontSize, bold: false) * scale;
        var left = (int)rect.Position.X;
        // If nothing is drawn this stays at -1, and the range check below fails.
        var last = -1;
        for (var x = 0; x < pixels.Width; x++)
        {
            for (var y = 0; y < pixels.Height; y++)
            {
                if (pixels.Brightness(x, y) > 60f)
                {
                    last = Math.Max(last, x);
                }
            }
        }

        // The ink ends at the measured advance, less the last glyph's side bearing.
        Assert.InRange(last - left, measured - (0.15f * text.FontSize * scale), measured + 2f);
        // Keeps the test from passing on a text measured as next to nothing.
        Assert.True(measured > 200f);
    });

    [WindowFact]
    public void A_picture_that_cannot_be_loaded_shows_magenta_with_one_error_naming_it() => Window.Run(() =>
    {
        var world = NewWorld();
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Icon", anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(600, 600));
        // The path names no picture. The sprite still has a 64 × 64 region, so there is something
        // to lay out and draw.
        rect.GameObject.AddComponent<Image>().Sprite = new Sprite("Sprites/NoSuchPicture", new UiRect(0, 0, 64, 64));

        // Five frames use the same missing picture, so the single error below also shows that it
        // is not reported on each frame.
        var pixels = Draw(world, frames: 5);

        // The magenta and black check shows across the image.
        var magenta = 0;
        var centre = rect.Position;
        // From -40 to 40 in steps of 5 is 17 positions each way, 289 samples. The rest of the
        // check is black, so a fraction of them is enough.
        for (var dy = -40; dy <= 40; dy += 5)
        {
            for (var dx = -40; dx <= 40; dx += 5)
            {
                var (r, g, b, _) = pixels.At((int)centre.X + dx, (int)centre.Y + dy);
                magenta += r > 200 && g < 40 && b > 200 ? 1 : 0;
            }
        }

        Assert.True(magenta > 40, $"{magenta} of 289 samples magenta");
        var errors = LogSink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Sprites/NoSuchPicture", errors[0].Message, StringComparison.Ordinal);
    });

    [WindowTheory]
    [InlineData(200, 320)]
    [InlineData(480, 900)]
    public void After_a_resize_the_canvas_fills_the_new_window_and_nothing_is_cut_off(int width, int height) => Window.Run(() =>
    {
        var world = NewWorld();
        var canvas = MakeCanvas();
        // Panels pinned to the four corners of the reference screen.
        var pins = new RectTransform[4];
        for (var i = 0; i < 4; i++)
        {
            // Counts through the corners: i = 0 to 3 gives (0, 0), (1, 0), (0, 1) and (1, 1). With
            // the pivot equal to the anchor, each panel's own corner sits on the canvas corner and
            // the panel reaches inwards.
            var anchor = new Vector2(i % 2, i / 2);
            pins[i] = MakeRect(canvas, "Corner", anchor, position: Vector2.Zero, size: new Vector2(200, 200), pivot: anchor);
            pins[i].GameObject.AddComponent<Image>();
        }

        try
        {
            Window.Host.Resize(width, height);
            var pixels = Draw(world, frames: 3);

            Assert.Equal(width, world.Screen.Width);
            Assert.Equal(height, world.Screen.Height);
            Assert.Equal(width, pixels.Width);
            Assert.Equal(height, pixels.Height);
            // Half a panel's side in pixels, so the samples hit the panels' middles: at a scale of
            // 0.2 that is 20 pixels. The minimum of 2 stays off the window's edge.
            var inset = Math.Max(2, (int)(200 * canvas.ScaleFactor / 2));
            Assert.True(pixels.Brightness(inset, inset) > 240f);
            Assert.True(pixels.Brightness(width - inset, inset) > 240f);
            Assert.True(pixels.Brightness(inset, height - inset) > 240f);
            Assert.True(pixels.Brightness(width - inset, height - inset) > 240f);
            // The middle stays dark, so the bright corners come from four separate panels and not
            // from one that covers everything.
            Assert.True(pixels.Brightness(width / 2, height / 2) < 20f);
        }
        finally
        {
            // The window is shared with the other tests, so its size is put back even when an
            // assertion fails, and one frame is drawn at that size.
            Window.Host.Resize(WindowFixture.Width, WindowFixture.Height);
            Window.Host.Frame(world);
        }
    });

    private static Canvas MakeCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<CanvasScaler>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>
    /// Makes a child rectangle under the parent's transform, with the pivot in the middle unless
    /// given. With stretch the anchors span the whole parent, the anchor argument is ignored, and
    /// size is added to the parent's size: zero fills it exactly.
    /// </summary>
    private static RectTransform MakeRect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool stretch = false)
    {
        var go = new GameObject(name);
        // Keeps the local values, so the canvas's own placement and scale apply to the child and
        // are not cancelled out.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = stretch ? Vector2.Zero : anchor;
        rect.AnchorMax = stretch ? Vector2.One : anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}

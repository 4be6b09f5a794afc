/*
 * Turns the interface's draw list into textured quads in raylib's batch, on top of whatever was
 * drawn before. Draw sets a flat, y-down pixel projection, walks the list and hands each visible
 * item to DrawImage or DrawText, with DrawCaret right after the focused text. Their corners go
 * through Vertex, which applies the item's matrix and flips y using the height Draw stored at its
 * start, so no helper may run before that. Sprites and glyphs share one batch, so each helper
 * binds its own texture before it begins its quads.
 */
using System.Numerics;
using System.Text;
using Hush.Engine.Gestures;
using Hush.Engine.RaylibBackend.Rendering;
using Hush.Engine.UI;
using Raylib_cs;
using Image = Hush.Engine.UI.Image;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>
/// Draws the interface's draw list over the picture, in its order: images as the triangle fans of
/// their fill (with their sprite's picture, a render texture included), texts glyph by glyph with
/// the fonts they were measured with, the caret of the focused text input, and touches when asked.
/// Every item goes through its own matrix, so scale tweens and rolls show as they are.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontSet _fonts;
    private readonly GpuTextures _textures;
    /// <summary>
    /// Scratch space for one image's outline, overwritten by each DrawImage call; only the first n
    /// entries, as counted by ImageFill.Compute, belong to the current image.
    /// </summary>
    private readonly Vector2[] _positions = new Vector2[ImageFill.MaxPoints];
    private readonly Vector2[] _uvs = new Vector2[ImageFill.MaxPoints];
    private float _height;

    public UiRenderer(FontSet fonts, GpuTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(World world, int width, int height, int frame)
    {
        _height = height;
        // Batched vertices are drawn with the state at flush time, so what is already queued must
        // go out before the viewport and matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // List order alone decides what covers what, and the y flip or a mirrored matrix may
        // reverse a quad's winding, so neither depth nor facing may reject it.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        var ui = world.FindSystem<UiSystem>();
        if (ui is not null)
        {
            var focused = ui.FocusedInput;
            // Toggles every half second: at 0.3 s the product is 0.6, cut to 0, so the caret
            // shows; at 0.7 s it is 1.4, cut to 1, so it is hidden.
            var caretOn = ((int)(world.Time.UnscaledTime * 2f) & 1) == 0;
            foreach (ref readonly var item in ui.BuildDrawList())
            {
                // Written as a negated test so a NaN alpha is skipped too. A skipped text also
                // loses its caret.
                if (!(item.Color.A > 0f))
                {
                    continue;
                }

                if (item.Graphic is Image image)
                {
                    DrawImage(item, image, world.Resources, frame);
                }
                else if (item.Graphic is TextElement text)
                {
                    DrawText(item, text);
                    // Tested outside DrawText, which returns early without segments, so an empty
                    // input still gets its caret.
                    if (caretOn && focused is not null && focused.TextComponent == text)
                    {
                        DrawCaret(item, text, focused.CaretPosition);
                    }
                }

            }
        }

        var gestures = world.FindSystem<GestureSystem>();
        if (gestures is not null && gestures.ShowTouches)
        {
            DrawTouches(world.Input);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UiDrawItem item, Image image, Resources resources, int frame)
    {
        var sprite = image.Sprite;
        var rect = item.Rect;
        // The size checks keep a zero height out of the division below.
        if (image.PreserveAspect && sprite is not null && sprite.Width > 0 && sprite.Height > 0)
        {
            rect = Fit(rect, sprite.Width / sprite.Height);
        }

        var filled = image.Type == ImageType.Filled;
        // An image that is not of the filled type goes through the same path as a horizontal fill
        // of amount 1. Fewer than three points enclose no area.
        var n = ImageFill.Compute(rect, filled ? image.FillMethod : FillMethod.Horizontal, image.FillOrigin, filled ? image.FillAmount : 1f, image.FillClockwise, _positions, _uvs);
        if (n < 3)
        {
            return;
        }

        var texture = sprite is null ? _textures.White : _textures.ForSprite(sprite, resources, frame);
        // The sprite's pixel rectangle means nothing on the placeholder texture, so that one is
        // shown whole, like the plain white used without a sprite.
        var whole = sprite is null || texture.Id == _textures.Missing.Id;
        // Pixels to texture fractions: a sprite at x 64, 32 wide, in a 256 wide texture starts at
        // 0.25 and spans 0.125.
        var source = whole ? new UiRect(0, 0, 1, 1) : new UiRect(sprite!.Rect.X / texture.Width, sprite.Rect.Y / texture.Height, sprite.Rect.Width / texture.Width, sprite.Rect.Height / texture.Height);
        var c = item.Color;
        // Everything goes through raylib's batch as quads: mixing its modes loses the bound texture.
        // Each triangle of the fan is a quad with its last corner twice.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        // Four points give two triangles, 0-1-2 and 0-2-3, all sharing point 0.
        for (var i = 1; i + 1 < n; i++)
        {
            Vertex(item, _positions[0], source.PointAt(_uvs[0]));
            Vertex(item, _positions[i], source.PointAt(_uvs[i]));
            Vertex(item, _positions[i + 1], source.PointAt(_uvs[i + 1]));
            Vertex(item, _positions[i + 1], source.PointAt(_uvs[i + 1]));
        }

        Rlgl.End();
    }

    private void DrawText(in UiDrawItem item, TextElement text)
    {
        var segments = text.GetSegments(item.Rect);
        if (segments.Count == 0)
        {
            return;
        }

        var display = text.DrawnText;
        var runs = text.DrawnRuns;
        var size = text.DrawnFontSize;
        for (var s = 0; s < segments.Count; s++)
        {
            // A segment is a slice of the drawn text lying within one run, which supplies its
            // weight and colour; a transparent run is skipped without stopping the rest.
            var seg = segments[s];
            var run = runs[seg.RunIndex];
            var color = text.RunColor(run, item.Color);
            if (!(color.A > 0f))
            {
                continue;
            }

            DrawLine(item, _fonts.For(run.Bold), display.AsSpan(seg.Start, seg.Length), seg.X, seg.Top, size, color);
        }
    }

    private void DrawLine(in UiDrawItem item, FontFace face, ReadOnlySpan<char> line, float x, float lineTop, float size, Color color)
    {
        // Glyph metrics are in atlas pixels at the face's base size: text of size 24 from a face
        // of 48 is drawn at 0.5.
        var scale = size / face.BaseSize;
        var pad = face.Padding;
        // Moves from the top of the line to the top of the glyph box by half the extra spacing: at
        // size 20 the line is 24 tall, so the box starts 2 lower.
        var top = lineTop - (size * (FontTextMeasurer.LineSpacing - 1f) * 0.5f);
        var texW = (float)face.TextureWidth;
        var texH = (float)face.TextureHeight;
        Rlgl.SetTexture(face.TextureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(To8(color.R), To8(color.G), To8(color.B), To8(color.A));
        var i = 0;
        while (i < line.Length)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out var used);
            // A surrogate pair takes two chars, a broken one at least one, so the loop always
            // advances.
            i += Math.Max(1, used);
            var index = face.IndexOf(rune.Value);
            var rec = face.Rect(index);
            if (rune.Value != ' ' && rec.Width > 0f && rec.Height > 0f)
            {
                var g = face.Glyph(index);
                // The quad and its texture rectangle both grow by the padding on each side, so the
                // glyph keeps its scale: 20 pixels wide with padding 4 at scale 0.5 makes a quad
                // 14 wide. Vertical offsets are subtracted because y still points up here.
                var x0 = x + ((g.OffsetX - pad) * scale);
                var x1 = x0 + ((rec.Width + (2 * pad)) * scale);
                var y0 = top - ((g.OffsetY - pad) * scale);
                var y1 = y0 - ((rec.Height + (2 * pad)) * scale);
                var u0 = (rec.X - pad) / texW;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var v1 = (rec.Y + rec.Height + pad) / texH;

                // The atlas is raylib's own: its rows run from the top.
                Vertex(item, new Vector2(x0, y0), new Vector2(u0, v0));
                Vertex(item, new Vector2(x0, y1), new Vector2(u0, v1));
                Vertex(item, new Vector2(x1, y1), new Vector2(u1, v1));
                Vertex(item, new Vector2(x1, y0), new Vector2(u1, v0));
            }

            // Spaces and empty glyphs move the pen as well, though they draw nothing.
            x += face.Advance(index) * scale;
        }

        Rlgl.End();
    }

    private void DrawCaret(in UiDrawItem item, TextElement text, int caret)
    {
        var size = text.FontSize;
        var segments = text.GetSegments(item.Rect);
        var display = text.DisplayText;
        // Used when no segment holds the caret, as in an empty input: just inside the left edge,
        // one line centred vertically. A 40 tall box at size 20 leaves 8 above the 24 tall line.
        var x = item.Rect.X + 2f;
        var top = item.Rect.YMax - ((item.Rect.Height - (size * FontTextMeasurer.LineSpacing)) * 0.5f);
        for (var s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            // Both ends count, and the last match wins: with segments 0 to 5 and 5 to 8, a caret
            // at 5 stands at the start of the second.
            if (caret >= seg.Start && caret <= seg.Start + seg.Length && caret <= display.Length)
            {
                var face = _fonts.For(text.Runs[seg.RunIndex].Bold);
                x = seg.X + face.Measure(display.AsSpan(seg.Start, caret - seg.Start), size);
                top = seg.Top;
            }
        }

        // At size 20, 7% would be 1.4, so the minimum of 2 applies; the inset takes 2.4 off each
        // end of the 24 tall line.
        var w = MathF.Max(2f, size * 0.07f);
        var inset = size * 0.12f;
        var c = item.Color;
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        Vertex(item, new Vector2(x, top - inset), Vector2.Zero);
        Vertex(item, new Vector2(x, top - (size * FontTextMeasurer.LineSpacing) + inset), Vector2.Zero);
        Vertex(item, new Vector2(x + w, top - (size * FontTextMeasurer.LineSpacing) + inset), Vector2.Zero);
        Vertex(item, new Vector2(x + w, top - inset), Vector2.Zero);
        Rlgl.End();
    }

    private void DrawTouches(InputState input)
    {
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.IsDown)
            {
                // This raylib call bypasses Vertex, so y is flipped by hand.
                Raylib.DrawCircleV(new Vector2(p.Position.X, _height - p.Position.Y), 28f, new Raylib_cs.Color(255, 255, 255, 90));
            }
        }
    }

    // A point of the item's own space (y up) to the window's pixels (y down). Our textures run from
    // the bottom row, so an image's uv goes through as it is.
    private void Vertex(in UiDrawItem item, Vector2 local, Vector2 uv)
    {
        var p = item.ToScreen(local);
        // The coordinate must be set first: rlgl attaches the current one to the vertex that
        // follows.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private static UiRect Fit(UiRect rect, float aspect)
    {
        // A box or aspect without a positive size is returned unchanged, which also avoids
        // dividing by zero.
        if (rect.Width <= 0f || rect.Height <= 0f || !(aspect > 0f))
        {
            return rect;
        }

        var w = rect.Width;
        var h = rect.Height;
        // Shrinks only the side that is too long, then centres: a 200 by 100 box with aspect 1
        // becomes 100 by 100, moved 50 right.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// Clamping first keeps colours beyond 1 from wrapping round in the byte.
    /// </summary>
    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}

/*
 * Covers the helpers for interface rectangles, renderer materials, textures and sprites. Two
 * themes run through the tests: a change must touch only its own target (one offset, one renderer,
 * the matching pixels), and a copy must hold the same pixels in a separate object. Materials
 * shared between renderers, a texture made unreadable and a render texture read through a static
 * hook supply the awkward cases. The hook outlives a test, so whoever sets it must clear it.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

[Collection("World")]
public sealed class PictureExtensionsTests : WorldTest
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// The rectangle starts with offsets (3, 5) and (-7, -9), and each row changes one of the four
    /// numbers. Right and top are stored negated: right 12 gives a maximum x of -12, and right -4
    /// gives 4, which reaches beyond the anchor.
    /// </summary>
    [Theory]
    [InlineData("left", 12f, 12f, 5f, -7f, -9f)]
    [InlineData("right", 12f, 3f, 5f, -12f, -9f)]
    [InlineData("top", 12f, 3f, 5f, -7f, -12f)]
    [InlineData("bottom", 12f, 3f, 12f, -7f, -9f)]
    [InlineData("right", -4f, 3f, 5f, 4f, -9f)]
    public void Rect_edges_set_one_offset_each_and_right_and_top_count_inwards(string edge, float value, float minX, float minY, float maxX, float maxY)
    {
        var rect = new GameObject("Panel").AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(3, 5);
        rect.OffsetMax = new Vector2(-7, -9);

        switch (edge)
        {
            case "left": rect.SetLeft(value); break;
            case "right": rect.SetRight(value); break;
            case "top": rect.SetTop(value); break;
            default: rect.SetBottom(value); break;
        }

        Assert.Equal(new Vector2(minX, minY), rect.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.OffsetMax);
    }

    [Theory]
    [InlineData("opacity", 0.25f)]
    [InlineData("color", 0.5f)]
    [InlineData("all", 1f)]
    public void Renderer_shortcuts_change_this_renderers_first_material_and_leave_a_shared_one_alone(string what, float alpha)
    {
        var shared = new Material("Shared") { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var renderer = new GameObject("Body").AddComponent<MeshRenderer>();
        // The same material fills both slots here and the neighbour's slot too, so writing to it
        // directly instead of to this renderer's own would show up in the checks on shared and
        // neighbour below.
        renderer.SharedMaterials = [shared, shared];
        var neighbour = new GameObject("Other").AddComponent<MeshRenderer>();
        neighbour.SharedMaterials = [shared];

        var glow = new Material("Glow");
        switch (what)
        {
            case "opacity":
                renderer.SetOpacity(alpha);
                Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), renderer.SharedMaterials[0].Color);
                break;
            case "color":
                renderer.SetColor(Red with { A = alpha });
                Assert.Equal(Red with { A = alpha }, renderer.SharedMaterials[0].Color);
                break;
            default:
                renderer.ChangeAllMaterial(glow);
                Assert.All(renderer.SharedMaterials, m => Assert.Same(glow, m));
                Assert.Equal(2, renderer.MaterialCount);
                break;
        }

        // In the "all" row alpha is not passed to any call; the 1 expected there is the alpha a
        // new Material such as glow starts with.
        Assert.Equal(alpha, renderer.GetOpacity());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), shared.Color);
        Assert.Same(shared, neighbour.SharedMaterial);
        // A renderer without materials reports an opacity of 0 instead of failing.
        Assert.Equal(0f, new GameObject("Bare").AddComponent<MeshRenderer>().GetOpacity());
    }

    /// <summary>
    /// The bound lies between the two near misses: a green channel off by 0.000005 still matches,
    /// one off by 0.00002 does not. Alpha counts as well, so a half transparent red is left alone.
    /// </summary>
    public static TheoryData<string, Color, bool> Colours => new()
    {
        { "the same colour", Red, true },
        { "a hair's breadth away", new Color(1f, 0.000005f, 0f), true },
        { "just too far", new Color(1f, 0.00002f, 0f), false },
        { "the same colour, seen through", Red with { A = 0.5f }, false },
        { "another colour", new Color(0f, 0f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Texture_replace_color_swaps_only_pixels_within_the_bound_and_copies_keep_every_pixel(string what, Color pixel, bool replaced)
    {
        var texture = new Texture2D(2, 1, "Mask");
        texture.SetPixels([pixel, Color.White]);
        texture.Apply();
        var before = texture.Version;

        texture.ReplaceColor(Red, Color.Black);

        Assert.Equal(replaced ? Color.Black : pixel, texture.GetPixel(0, 0));
        Assert.Equal(Color.White, texture.GetPixel(1, 0));
        // The version must rise even in the rows where no pixel matched, so ReplaceColor applies
        // the texture whether or not it changed anything.
        Assert.True(texture.Version > before, what + ": the change is applied");

        var copy = VlTextureExtensions.Duplicate(texture);
        Assert.NotSame(texture, copy);
        Assert.Equal(texture.GetPixels(), copy.GetPixels());

        // A texture made unreadable keeps the pixels the card was given: a readable copy has them.
        texture.Apply(makeNoLongerReadable: true);
        // The earlier copy serves as the reference here, since it was taken while the texture
        // could still be read.
        var readable = texture.DuplicateReadable()!;
        Assert.True(readable.IsReadable);
        Assert.Equal(copy.GetPixels(), readable.GetPixels());
    }

    public static TheoryData<string> SpriteSources => new() { "texture", "resource", "render texture", "missing resource" };

    [Theory]
    [MemberData(nameof(SpriteSources))]
    public void Sprite_duplicate_copies_the_whole_texture_with_a_centred_pivot(string source)
    {
        var small = new Texture2D(4, 2, "Small");
        small.SetPixels(Enumerable.Repeat(Red, 8).ToArray());
        small.Apply();
        var live = new RenderTexture(3, 3, "Live");
        // Stands in for reading pixels back from a render texture: it answers for live alone, with
        // 9 pixels for its 3 by 3 size, and gives null for others.
        RenderTexture.ReadBack = rt => rt == live ? Enumerable.Repeat(Color.White, 9).ToArray() : null;
        try
        {
            // The "texture" sprite shows a 2 by 2 part of a 4 by 2 texture with its pivot in a
            // corner, so a copy that kept either the part or the pivot would fail below.
            var sprite = source switch
            {
                "texture" => new Sprite(small, new UiRect(1, 0, 2, 2), new Vector2(0f, 1f), "Part"),
                "resource" => new Sprite("Sprites/I18n/EN", new UiRect(0, 0, 10, 10), name: "Flag"),
                "render texture" => new Sprite(live),
                _ => new Sprite("Sprites/I18n/NOWHERE", new UiRect(0, 0, 10, 10), name: "Lost"),
            };

            var copy = sprite.Duplicate();
            if (source == "missing resource")
            {
                // A source that cannot be loaded gives null and an error naming the sprite. The
                // return still passes through the finally block, so the hook is cleared on this
                // path too.
                Assert.Null(copy);
                Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("sprite Lost", StringComparison.Ordinal));
                return;
            }

            Assert.NotNull(copy);
            var texture = Assert.IsType<Texture2D>(copy.Texture);
            Assert.NotSame(sprite.Texture, texture);
            Assert.Equal(new UiRect(0, 0, texture.Width, texture.Height), copy.Rect);
            Assert.Equal(new Vector2(0.5f, 0.5f), copy.Pivot);
            Assert.True(texture.IsReadable);
            // For the resource only the size, 96 by 64, is really checked: its expected colour is
            // read from the copy itself, and the pixel check below is given an empty list for it.
            var expected = source switch
            {
                "texture" => (4, 2, Red),
                "resource" => (96, 64, texture.GetPixel(0, 0)),
                _ => (3, 3, Color.White),
            };
            Assert.Equal((expected.Item1, expected.Item2), (texture.Width, texture.Height));
            Assert.All(source == "resource" ? [] : texture.GetPixels(), p => Assert.Equal(expected.Item3, p));
        }
        finally
        {
            // The hook is static, so leaving it set would carry this test's render texture into
            // later tests.
            RenderTexture.ReadBack = null;
        }
    }
}

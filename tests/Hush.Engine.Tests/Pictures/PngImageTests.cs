/*
 * These tests check that PNG bytes decode to the right RGBA pixels, that encoded pictures read
 * back unchanged, that damaged files give null with one logged error, and that PNG files load as
 * sprites and textures. Pictures come from PngBytes for formats the encoder need not write, and
 * from PngImage.Encode for the round trip. Gradient supplies the pixels, while Channels and Opaque
 * derive each format's input and its expected RGBA result.
 */
using Hush.Engine.UI;

namespace Hush.Engine.Tests.Pictures;

[Collection("World")]
public sealed class PngImageTests : WorldTest
{
    /// <summary>
    /// Width and height differ, so a mix-up of the two changes the result.
    /// </summary>
    private const int W = 5;
    private const int H = 4;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_and_colour_type_reads_back_the_pixels(int filter)
    {
        // The largest index, 19, gives 247, 117, 200, 220, so the pattern stays within a byte and
        // no pixel is fully opaque.
        var rgba = Gradient();
        var rgb = Channels(rgba, 0, 1, 2);
        Assert.Equal(rgba, Decode(PngBytes.Build(W, H, 6, rgba, filter)));
        // Formats without alpha must decode with alpha 255, which Opaque adds to the expected
        // pixels.
        Assert.Equal(Opaque(rgb), Decode(PngBytes.Build(W, H, 2, rgb, filter)));

        var grey = Channels(rgba, 0);
        // A grey sample must come back as three equal colour channels.
        var expectedGrey = Opaque(grey.SelectMany(g => new[] { g, g, g }).ToArray());
        Assert.Equal(expectedGrey, Decode(PngBytes.Build(W, H, 0, grey, filter)));

        var greyAlpha = Channels(rgba, 0, 3);
        // Each pair is grey then alpha: the grey fills three channels and the alpha passes
        // through.
        var expectedGreyAlpha = greyAlpha.Chunk(2).SelectMany(p => new[] { p[0], p[0], p[0], p[1] }).ToArray();
        Assert.Equal(expectedGreyAlpha, Decode(PngBytes.Build(W, H, 4, greyAlpha, filter)));
    }

    [Fact]
    public void A_palette_picture_takes_its_colours_and_transparency_from_the_palette()
    {
        // Three RGB entries: red, green, blue. The indices cycle through them, so the first three
        // pixels show one of each.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255];
        byte[] alphas = [128]; // only the first entry is translucent
        var indices = Enumerable.Range(0, W * H).Select(i => (byte)(i % 3)).ToArray();

        var rgba = Decode(PngBytes.Build(W, H, 3, indices, filter: 1, palette, alphas));

        // Entries beyond the end of the transparency list are opaque: red gets 128, green and blue
        // get 255.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 255, 0, 255, 0, 0, 255, 255 }, rgba[..12]);
    }

    [Fact]
    public void Our_own_encoding_reads_back_and_keeps_alpha_only_when_needed()
    {
        var rgba = Gradient();
        // The gradient's alpha runs from 100 to 220, so the encoder has to keep the channel for
        // this to match.
        Assert.Equal(rgba, Decode(PngImage.Encode(W, H, rgba)));

        var opaque = Opaque(Channels(rgba, 0, 1, 2));
        var encoded = PngImage.Encode(W, H, opaque);
        // Offset 25 is 8 bytes of signature, 4 of length, 4 of type, 8 of size and 1 of bit depth.
        Assert.Equal(2, encoded[25]); // colour type RGB in the header
        Assert.Equal(opaque, Decode(encoded));
    }

    /// <summary>
    /// Each case spoils a valid file in one way, and all must end alike: a null result instead of
    /// an exception, and a single error that starts with the path given to Decode.
    /// </summary>
    [Theory]
    [InlineData("crc")]
    [InlineData("truncated")]
    [InlineData("signature")]
    [InlineData("depth")]
    public void A_damaged_or_unsupported_file_gives_none_with_one_error_naming_it(string fault)
    {
        var bytes = PngImage.Encode(W, H, Gradient());
        switch (fault)
        {
            case "crc":
                bytes[40] ^= 0xFF; // inside the pixel data
                break;
            case "truncated":
                // The closing chunk takes 12 bytes, so removing 20 also cuts into the chunk before
                // it.
                bytes = bytes[..(bytes.Length - 20)];
                break;
            case "signature":
                bytes[1] = (byte)'J';
                break;
            case "depth":
                bytes = PngBytes.Build(W, H, 6, Gradient(), 0);
                bytes[24] = 16; // a 16-bit picture (the header CRC is now wrong too, so either message will do)
                break;
        }

        Assert.Null(PngImage.Decode("content/Sprites/Broken.png", bytes));
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("content/Sprites/Broken.png: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Png_files_load_as_sprites_covering_the_picture_and_as_textures()
    {
        var root = ContentFixture.TempFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Flags"));
            File.WriteAllBytes(Path.Combine(root, "Flags", "FR.png"), PngImage.Encode(W, H, Gradient()));
            // Three bytes are too few even for the signature. LoadAll has to leave this file out,
            // log an error that names it, and still return its good neighbour.
            File.WriteAllBytes(Path.Combine(root, "Flags", "XX.png"), [1, 2, 3]);
            var resources = new Resources(new ContentRoot(root));

            // Resource paths are relative to the content root and carry no extension.
            var sprite = resources.Load<Sprite>("Flags/FR");
            Assert.NotNull(sprite);
            Assert.Equal(("FR", "Flags/FR", new UiRect(0, 0, W, H)), (sprite.Name, sprite.TexturePath, sprite.Rect));
            Assert.Equal(["FR"], resources.LoadAll<Sprite>("Flags").Keys);
            Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Flags/XX.png", StringComparison.Ordinal));

            // The same file as a texture: its pixels, the file's top row last.
            var texture = resources.Load<Texture2D>("Flags/FR");
            Assert.NotNull(texture);
            Assert.Equal(("FR", W, H), (texture.Name, texture.Width, texture.Height));
            // The picture's first four bytes are its top-left pixel. Texture rows count from the
            // bottom, so that pixel is at y = H - 1 = 3.
            var top = Gradient()[..4];
            Assert.Equal(new Color(top[0] / 255f, top[1] / 255f, top[2] / 255f, top[3] / 255f), texture.GetPixel(0, H - 1));
        }
        finally
        {
            // The temporary folder is removed even when an assertion above fails.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Insists on a picture of W by H before handing back its pixels, so a failed decode stops here
    /// and not in a later comparison.
    /// </summary>
    private static byte[] Decode(byte[] png)
    {
        var image = PngImage.Decode("test.png", png);
        Assert.NotNull(image);
        Assert.Equal((W, H), (image.Width, image.Height));
        return image.Rgba;
    }

    /// <summary>RGBA pixels that change along both axes and in every channel, so each filter sees real predictions.</summary>
    private static byte[] Gradient() =>
        Enumerable.Range(0, W * H).SelectMany(i => new[] { (byte)(i * 13), (byte)(250 - (i * 7)), (byte)((i % W) * 50), (byte)(100 + ((i / W) * 40)) }).ToArray();

    /// <summary>
    /// Takes the listed channels of each RGBA pixel, in the order given: 0, 3 turns each pixel into
    /// its red value followed by its alpha.
    /// </summary>
    private static byte[] Channels(byte[] rgba, params int[] channels) =>
        rgba.Chunk(4).SelectMany(p => channels.Select(c => p[c])).ToArray();

    /// <summary>
    /// Expects whole RGB triples and puts 255 after each, so 3 bytes become 4.
    /// </summary>
    private static byte[] Opaque(byte[] rgb) => rgb.Chunk(3).SelectMany(p => new[] { p[0], p[1], p[2], (byte)255 }).ToArray();
}

/*
 * Compares freshly generated screen pictures with the committed ones and samples a few spots in
 * them for the expected colours. Full comparisons are exact, grain included, which works only
 * because drawing is repeatable; the spot checks allow for the grain instead. The animated static
 * is tested through its frames: different numbers must give different pixels, and the same number
 * the same ones. A blocked output folder must make the command fail with its path.
 */
using Hush.Engine;
using Hush.Tools.Screens;

namespace Hush.Tools.Tests.Screens;

public sealed class ScreenPicturesCommandTests : ToolTest
{
    private static readonly string s_pictures = Path.Combine(Path.GetDirectoryName(Sounds.SoundLibraryFixture.SoundRoot)!, "Sprites", "Screens");

    [Fact]
    public void Generate_draws_the_committed_pictures()
    {
        using var folder = new TempFolder();

        Assert.Equal(ExitCodes.Success, Program.Run(["screens", "generate", "--out", folder.Path], new StringWriter(), TextWriter.Null));

        var committed = Directory.GetFiles(s_pictures, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        // Compared as a sequence, so the keys must come in ordinal order. A committed picture that
        // the tool does not draw fails here, as does a drawn one that was never committed.
        Assert.Equal(committed, ScreenPictures.Pictures.Keys);
        foreach (var name in ScreenPictures.Pictures.Keys)
        {
            var fresh = Read(Path.Combine(folder.Path, name + ".png"));
            Assert.Equal((ScreenPictures.Width, ScreenPictures.Height), (fresh.Width, fresh.Height));
            Assert.Equal(Read(Path.Combine(s_pictures, name + ".png")).Rgba, fresh.Rgba);
        }
    }

    [Theory]
    [InlineData("TestCard", 0.07, 0.3, 191, 191, 191)] // the first bar, light grey
    [InlineData("TestCard", 0.93, 0.3, 26, 26, 191)] // the last, blue
    [InlineData("TestCard", 0.1, 0.9, 0, 0, 0)] // the grey strip starts black
    [InlineData("Face", 0.5, 0.05, 15, 15, 15)] // dark around the head
    [InlineData("Face", 0.5, 0.35, 170, 180, 165)] // the pale brow
    public void Pictures_show_what_they_are_drawn_with(string name, double x, double y, int r, int g, int b)
    {
        var image = PngImage.Decode(name, ScreenPicturesCommand.Render(name))!;
        // The position is given as fractions of the size, cut down to whole pixels: in a picture
        // 200 wide, 0.07 is column 14. Fractions must stay below 1, or the index runs into the
        // next row or past the end.
        var o = (((int)(y * image.Height) * image.Width) + (int)(x * image.Width)) * 4;

        // Grain moves each channel a little either way.
        Assert.InRange(image.Rgba[o], r - 40, r + 40);
        Assert.InRange(image.Rgba[o + 1], g - 40, g + 40);
        Assert.InRange(image.Rgba[o + 2], b - 40, b + 40);
        Assert.Equal(255, image.Rgba[o + 3]);
    }

    [Fact]
    public void The_static_flickers_from_frame_to_frame_but_each_frame_is_drawn_the_same_every_time()
    {
        var a = ScreenPictures.Static(0);
        var b = ScreenPictures.Static(1);
        // Compares just the first byte of each four-byte pixel.
        var changed = Enumerable.Range(0, a.Length / 4).Count(i => a[i * 4] != b[i * 4]);

        // An eighth of the bytes is half of the pixels: with 4000 bytes, more than 500 of the 1000
        // pixels must differ.
        Assert.True(changed > a.Length / 8, $"{changed} of {a.Length / 4} pixels differ");
        Assert.Equal(a, ScreenPictures.Static(0));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_its_path()
    {
        using var folder = new TempFolder();
        // The one-byte file takes the place of the output folder, so the folder cannot be created.
        var blocker = folder.Write("Screens", [1]);
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Failed, ScreenPicturesCommand.Run(blocker, TextWriter.Null, error));
        Assert.Contains(blocker, error.ToString(), StringComparison.Ordinal);
    }

    private static PngImage Read(string path) => PngImage.Decode(path, File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);
}

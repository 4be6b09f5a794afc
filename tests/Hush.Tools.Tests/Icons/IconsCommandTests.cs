/*
 * Checks the icon generator from two sides. The whole command is run into a temporary folder and
 * its PNGs are compared, pixel by pixel after decoding, with the committed ones; then single icons
 * are rendered in memory and sampled at chosen points. The comparison shows when committed
 * pictures and drawing code have drifted apart, while the sampled points still hold a shape to its
 * colours if both change together. A last test makes the output folder unusable and expects the
 * command to fail with its path.
 */
using Hush.Engine;
using Hush.Tools.Icons;

namespace Hush.Tools.Tests.Icons;

public sealed class IconsCommandTests : ToolTest
{
    /// <summary>
    /// SoundRoot ends in content/Sounds, so its parent is the content folder that also holds
    /// Sprites.
    /// </summary>
    private static readonly string s_content = Path.Combine(Path.GetDirectoryName(Sounds.SoundLibraryFixture.SoundRoot)!);

    [Fact]
    public void Generate_draws_the_committed_pictures()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Success, Program.Run(["icons", "generate", "--out", folder.Path], output, TextWriter.Null));

        foreach (var name in IconCatalogue.Icons.Keys)
        {
            // Both files are decoded first, so a change in PNG compression alone does not count as
            // a difference.
            var fresh = Read(Path.Combine(folder.Path, name + ".png"));
            var committed = Read(Path.Combine(s_content, "Sprites", "Backstage", name + ".png"));
            Assert.Equal((committed.Width, committed.Height), (fresh.Width, fresh.Height));
            Assert.Equal(committed.Rgba, fresh.Rgba);
            Assert.Contains(name + ".png", output.ToString(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("Star", 64, 70, 0xE0, 0xA3, 0x47, 255)] // amber at the heart
    [InlineData("Star", 64, 14, 0xE0, 0xA3, 0x47, 255)] // and up the top point
    [InlineData("Star", 3, 3, 0, 0, 0, 0)] // clear around it
    [InlineData("StarEmpty", 64, 70, 0, 0, 0, 0)] // hollow
    [InlineData("StarEmpty", 64, 14, 0x8A, 0x8A, 0x92, 255)] // grey outline at the top point
    [InlineData("Knob", 32, 32, 0xEC, 0xE9, 0xE2, 255)]
    [InlineData("Knob", 1, 1, 0, 0, 0, 0)]
    [InlineData("SwitchOn", 160, 60, 0xEC, 0xE9, 0xE2, 255)] // knob at the right
    [InlineData("SwitchOn", 40, 60, 0xE0, 0xA3, 0x47, 255)]
    [InlineData("SwitchOff", 60, 60, 0x8A, 0x8A, 0x92, 255)] // knob at the left
    [InlineData("SwitchOff", 170, 60, 0x34, 0x34, 0x3C, 255)]
    [InlineData("SwitchOff", 2, 2, 0, 0, 0, 0)] // rounded ends
    [InlineData("FlagMissing", 4, 4, 0x3C, 0x3C, 0x44, 255)]
    [InlineData("FlagMissing", 48, 55, 0xB4, 0xB4, 0xBC, 255)] // the question mark's dot
    public void Pictures_have_their_colours_where_their_shapes_put_them(string name, int x, int y, int r, int g, int b, int a)
    {
        var picture = PngImage.Decode(name, IconsCommand.Render(name))!;
        // Four bytes per pixel, row after row: in a picture w wide, the point (3, 3) has its red
        // byte at (3w + 3) * 4 and its alpha three bytes later.
        var o = ((y * picture.Width) + x) * 4;
        Assert.Equal(a, picture.Rgba[o + 3]);
        // A fully clear pixel shows no colour, so only its alpha is held to a value.
        if (a > 0)
        {
            Assert.Equal((r, g, b), (picture.Rgba[o], picture.Rgba[o + 1], picture.Rgba[o + 2]));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_its_path()
    {
        using var folder = new TempFolder();
        // A one-byte file stands where the output folder should be, so no folder can be made at
        // that path.
        var blocker = folder.Write("Icons", [1]);
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Failed, IconsCommand.Run(blocker, TextWriter.Null, error));
        Assert.Contains(blocker, error.ToString(), StringComparison.Ordinal);
    }

    private static PngImage Read(string path) => PngImage.Decode(path, File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);
}

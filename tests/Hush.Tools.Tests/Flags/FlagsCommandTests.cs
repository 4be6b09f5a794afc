/*
 * Checks the generated language flags in three ways: against the committed pictures, by the colour
 * of single pixels, and when the output folder cannot be written. The first test runs the command
 * line into a temporary folder, while the others call the command's own Render and Run. The
 * language tables in the content decide which flags must exist, so a table added without a flag
 * fails here.
 */
using Hush.Engine;
using Hush.Tools.Flags;

namespace Hush.Tools.Tests.Flags;

public sealed class FlagsCommandTests : ToolTest
{
    private static readonly string s_content = Path.Combine(Path.GetDirectoryName(Sounds.SoundLibraryFixture.SoundRoot)!);

    [Fact]
    public void Generate_draws_the_committed_flag_of_every_language_with_a_table()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Success, Program.Run(["flags", "generate", "--out", folder.Path], output, TextWriter.Null));

        var languages = Directory.GetFiles(Path.Combine(s_content, "I18n"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        // The catalogue's keys are not sorted here, so they must already come in ordinal order.
        Assert.Equal(languages, FlagCatalogue.Fields.Keys);
        foreach (var code in FlagCatalogue.Fields.Keys)
        {
            var fresh = Read(Path.Combine(folder.Path, code + ".png"));
            var committed = Read(Path.Combine(s_content, "Sprites", "I18n", code + ".png"));
            Assert.Equal((FlagsCommand.Width, FlagsCommand.Height), (fresh.Width, fresh.Height));
            // Decoded pixels are compared rather than file bytes, so a different PNG compression
            // of the same picture still passes.
            Assert.Equal(committed.Rgba, fresh.Rgba);
            Assert.Contains(code + ".png", output.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Pixels are counted from the top left: the German flag is black at y 5 and gold at y 60. The
    /// points are tied to the size of the picture, so a change of Width or Height means choosing
    /// them again.
    /// </summary>
    [Theory]
    [InlineData("FR", 10, 32, 0x00, 0x55, 0xA4)] // blue at the hoist
    [InlineData("FR", 48, 32, 0xFF, 0xFF, 0xFF)]
    [InlineData("FR", 85, 32, 0xEF, 0x41, 0x35)]
    [InlineData("DE", 48, 5, 0x00, 0x00, 0x00)] // black on top
    [InlineData("DE", 48, 60, 0xFF, 0xCE, 0x00)]
    [InlineData("RU", 48, 5, 0xFF, 0xFF, 0xFF)] // white on top
    [InlineData("ES", 48, 32, 0xF1, 0xBF, 0x00)] // the broad yellow band
    [InlineData("ES", 48, 8, 0xAA, 0x15, 0x1B)]
    [InlineData("IT", 10, 32, 0x00, 0x92, 0x46)]
    [InlineData("PT", 5, 5, 0x00, 0x66, 0x00)] // green hoist, red fly
    [InlineData("PT", 90, 5, 0xFF, 0x00, 0x00)]
    [InlineData("EN", 48, 32, 0xC8, 0x10, 0x2E)] // St George's cross at the centre
    [InlineData("EN", 20, 62, 0x01, 0x21, 0x69)] // blue in the lower hoist quarter, off the saltire
    [InlineData("EN", 8, 8, 0xC8, 0x10, 0x2E)] // on the upper hoist diagonal the red lies just below the centre line
    [InlineData("EN", 9, 4, 0xFF, 0xFF, 0xFF)] // and the broad white above it
    public void Flags_have_their_colours_where_their_geometry_puts_them(string code, int x, int y, int r, int g, int b)
    {
        var flag = PngImage.Decode(code, FlagsCommand.Render(code))!;
        // Pixels are stored row by row with four bytes each. In a picture 10 wide, x 2 and y 1
        // would give (10 + 2) * 4 = 48, the red byte, with green and blue after it.
        var o = ((y * flag.Width) + x) * 4;
        Assert.Equal((r, g, b), (flag.Rgba[o], flag.Rgba[o + 1], flag.Rgba[o + 2]));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_its_path()
    {
        using var folder = new TempFolder();
        // A file takes the place of the output folder, so the command cannot create a folder or
        // write into it. Its content does not matter.
        var blocker = folder.Write("Flags", [1]);
        var error = new StringWriter();

        // The failure has to come back as an exit code with the path in the error text; an
        // exception escaping Run would fail the test.
        Assert.Equal(ExitCodes.Failed, FlagsCommand.Run(blocker, TextWriter.Null, error));
        Assert.Contains(blocker, error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Decode can return null, which is turned into an exception naming the file rather than a null
    /// reference later on.
    /// </summary>
    private static PngImage Read(string path) => PngImage.Decode(path, File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);
}

/*
 * Runs the sound generator into temporary folders, once to see that each clip of the catalogue is
 * written and reported, and once with a folder blocked to see that it fails with the path.
 */
using Hush.Tools.Sounds;

namespace Hush.Tools.Tests.Sounds;

public sealed class SoundCommandTests : ToolTest
{
    [Fact]
    public void Generate_writes_every_clip_of_the_library_and_reports_it()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["sounds", "generate", "--out", folder.Path], output, error);

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(string.Empty, error.ToString());
        foreach (var recipe in SoundCatalogue.All)
        {
            var written = File.ReadAllBytes(Path.Combine(folder.Path, recipe.Folder, recipe.Name + ".wav"));
            var committed = File.ReadAllBytes(Path.Combine(SoundLibraryFixture.SoundRoot, recipe.RelativePath));
            // Only the length and the RIFF header are checked; samples are left out, as they can
            // differ slightly between machines.
            Assert.Equal(committed.Length, written.Length);
            Assert.Equal("RIFF"u8.ToArray(), written[..4]);
            Assert.Contains(recipe.RelativePath, output.ToString(), StringComparison.Ordinal);
        }

        Assert.Contains($"{SoundCatalogue.All.Count} clips", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_its_path()
    {
        using var folder = new TempFolder();
        // Blocks a folder that the command makes inside its output folder, not the output folder
        // itself, so the error has to name the inner path.
        var blocker = folder.Write("Effects", [1]);
        var error = new StringWriter();

        var code = SoundCommand.Run(folder.Path, output: TextWriter.Null, error: error);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(blocker, error.ToString(), StringComparison.Ordinal);
    }
}

using Hush.Engine;
using Hush.Tools.GameIcons;

namespace Hush.Tools.Tests.GameIcons;

public sealed class GameIconsCommandTests : ToolTest
{
    private static readonly string s_content = Path.Combine(Path.GetDirectoryName(Sounds.SoundLibraryFixture.SoundRoot)!);

    [Fact]
    public void Generate_draws_the_committed_pictures()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Success, Program.Run(["game-icons", "generate", "--out", folder.Path], output, TextWriter.Null));

        var committed = Directory.GetFiles(Path.Combine(s_content, "Sprites", "Icons"), "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(committed, GameIconCatalogue.Icons.Keys);
        foreach (var (name, icon) in GameIconCatalogue.Icons)
        {
            var fresh = Read(Path.Combine(folder.Path, name + ".png"));
            Assert.Equal((icon.Size, icon.Size), (fresh.Width, fresh.Height));
            Assert.Equal(Read(Path.Combine(s_content, "Sprites", "Icons", name + ".png")).Rgba, fresh.Rgba);
        }
    }

    [Theory]
    [InlineData("Play", 0.5, 0.5, true)]
    [InlineData("Play", 0.1, 0.1, false)]
    [InlineData("Play", 0.8, 0.8, false)] // above the triangle's upper edge
    [InlineData("Setting", 0.5, 0.5, false)] // the gear's hole
    [InlineData("Setting", 0.5, 0.3, true)]
    [InlineData("Disc", 0.5, 0.5, true)]
    [InlineData("Disc", 0.05, 0.05, false)]
    [InlineData("Hide", 0.5, 0.4, true)] // the lid at its lowest
    [InlineData("Hide", 0.5, 0.7, false)] // a closed eye shows nothing above the lid
    [InlineData("Look", 0.5, 0.5, true)] // the iris
    [InlineData("Back", 0.3, 0.5, true)]
    [InlineData("Back", 0.7, 0.75, false)] // its head is on the left
    [InlineData("Next", 0.7, 0.6, true)]
    [InlineData("Candle", 0.5, 0.4, true)] // the stick
    [InlineData("Candle", 0.5, 0.76, true)] // the flame above it
    [InlineData("Candle", 0.5, 0.95, false)]
    [InlineData("Torch", 0.5, 0.5, true)]
    [InlineData("Torch", 0.15, 0.85, false)] // it lies corner to corner the other way
    [InlineData("Camera", 0.5, 0.42, true)]
    [InlineData("Radar", 0.5, 0.5, false)] // the dark screen inside its rings, below the sweep
    [InlineData("Radar", 0.5, 0.2, true)] // the grip
    [InlineData("Remote", 0.5, 0.5, true)]
    [InlineData("Remote", 0.15, 0.15, false)]
    [InlineData("LookAround", 0.5, 0.5, true)] // the iris
    [InlineData("LookAround", 0.5, 0.88, true)] // the turning arrow
    public void Shapes_lie_where_they_are_drawn(string name, double x, double y, bool inside)
    {
        var icon = GameIconCatalogue.Icons[name];
        var image = PngImage.Decode(name, GameIconsCommand.Render(name))!;
        var px = (int)(x * icon.Size);
        var py = (int)((1 - y) * icon.Size); // rows from the top
        var alpha = image.Rgba[(((py * image.Width) + px) * 4) + 3];
        Assert.Equal(inside, alpha > 128);
        Assert.Equal(255, image.Rgba[((py * image.Width) + px) * 4]); // white everywhere: the interface tints it
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_its_path()
    {
        using var folder = new TempFolder();
        var blocker = folder.Write("Icons", [1]);
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Failed, GameIconsCommand.Run(blocker, TextWriter.Null, error));
        Assert.Contains(blocker, error.ToString(), StringComparison.Ordinal);
    }

    private static PngImage Read(string path) => PngImage.Decode(path, File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);
}

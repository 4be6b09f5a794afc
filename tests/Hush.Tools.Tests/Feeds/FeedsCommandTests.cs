/*
 * Checks the generated camera-feed pictures against the ones committed with the game's content,
 * and the look of the pictures themselves. The command is run into a temporary folder and its PNG
 * files are decoded and compared pixel by pixel; the second test renders in memory and measures
 * brightness.
 */
using Hush.Engine;
using Hush.Tools.Feeds;

namespace Hush.Tools.Tests.Feeds;

public sealed class FeedsCommandTests : ToolTest
{
    /// <summary>
    /// The content folder is the parent of the sound folder.
    /// </summary>
    private static readonly string s_content = Path.Combine(Path.GetDirectoryName(Sounds.SoundLibraryFixture.SoundRoot)!);

    [Fact]
    public void Generate_draws_the_committed_pictures()
    {
        using var folder = new TempFolder();

        Assert.Equal(ExitCodes.Success, Program.Run(["feeds", "generate", "--out", folder.Path], TextWriter.Null, TextWriter.Null));

        // The order in which GetFiles returns names is not guaranteed, so both lists are sorted
        // the same way.
        var committed = Directory.GetFiles(Path.Combine(s_content, "Sprites", "Feeds"), "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(committed, FeedPictures.Names.Order(StringComparer.Ordinal));
        foreach (var name in FeedPictures.Names)
        {
            var fresh = Read(Path.Combine(folder.Path, name + ".png"));
            Assert.Equal((FeedPictures.Width, FeedPictures.Height), (fresh.Width, fresh.Height));
            Assert.Equal(Read(Path.Combine(s_content, "Sprites", "Feeds", name + ".png")).Rgba, fresh.Rgba);
        }
    }

    [Fact]
    public void The_static_moves_from_frame_to_frame_and_the_switched_off_screen_is_dark()
    {
        var frames = FeedPictures.Names.Where(n => n != FeedPictures.OffName).Select(FeedPictures.Render).ToList();
        Assert.Equal(FeedPictures.StaticFrames, frames.Count);
        // Distinct would compare byte arrays by reference, so each frame is turned into text to
        // compare its contents.
        Assert.Equal(frames.Count, frames.Select(Convert.ToBase64String).Distinct().Count());
        Assert.All(frames, f => Assert.InRange(Brightness(f), 0.12, 0.5));
        Assert.InRange(Brightness(FeedPictures.Render(FeedPictures.OffName)), 0, 0.06);
        Assert.Throws<ArgumentException>(() => FeedPictures.Render("Static9"));
    }

    /// <summary>
    /// Gives the mean of red, green and blue over all pixels, from 0 for black to 1 for white;
    /// alpha is left out. A pixel of 255, 0, 0 adds 255 / 765, a third.
    /// </summary>
    private static double Brightness(byte[] rgba)
    {
        double sum = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            sum += (rgba[i] + rgba[i + 1] + rgba[i + 2]) / (3 * 255.0);
        }

        return sum / (rgba.Length / 4);
    }

    private static PngImage Read(string path) => PngImage.Decode(path, File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);
}

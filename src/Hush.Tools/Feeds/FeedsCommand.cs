/*
 * Connects the picture drawing in FeedPictures to the shared PictureCommand plumbing: the built
 * command's callback goes to Run, which hands over the picture list and Render as the function
 * that turns a name into PNG bytes.
 */
using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.Feeds;

/// <summary>The "feeds generate" command: writes the no-signal static frames and the "off" picture of the turning rooms' camera screens.</summary>
public static class FeedsCommand
{
    public const string DefaultOutput = "content/Sprites/Feeds";

    public static Command Build() => PictureCommand.Build(
        "feeds",
        "The pictures of the turning rooms' camera screens.",
        "Draw the camera screens' no-signal static and their switched-off picture as PNG files, replacing those there.",
        "The folder the pictures go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    /// <summary>
    /// The raw buffer is 128 × 96 × 4 = 49152 bytes, so the size given here must stay the one
    /// FeedPictures draws at; a name such as "Static6" throws ArgumentException.
    /// </summary>
    public static byte[] Render(string name) => PngImage.Encode(FeedPictures.Width, FeedPictures.Height, FeedPictures.Render(name));

    /// <summary>
    /// The list follows FeedPictures.Names, so raising StaticFrames adds pictures here without a
    /// change.
    /// </summary>
    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("feeds", outputDir, FeedPictures.Names.Select(n => (n, FeedPictures.Width, FeedPictures.Height)), Render, output, error);
}

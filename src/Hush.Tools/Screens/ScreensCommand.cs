/*
 * Describes the screens command to PictureCommand and supplies its work: the generate action calls
 * Run, which gives WriteAll the picture names, all with one shared size, and Render as the
 * callback that encodes each PNG when its turn comes.
 */
using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.Screens;

/// <summary>The "screens generate" command: writes the static frames and the "off" picture of the turning rooms' screens.</summary>
public static class ScreensCommand
{
    public const string DefaultOutput = "content/Sprites/Screens";

    public static Command Build() => PictureCommand.Build(
        "screens",
        "The pictures of the turning rooms' screens.",
        "Draw the screens' static frames and their switched-off picture as PNG files, replacing those there.",
        "The folder the pictures go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    public static byte[] Render(string name) => PngImage.Encode(ScreenPictures.Width, ScreenPictures.Height, ScreenPictures.Render(name));

    /// <summary>
    /// Without writers, WriteAll falls back to the console's output and error streams.
    /// </summary>
    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("screens", outputDir, ScreenPictures.Names.Select(n => (n, ScreenPictures.Width, ScreenPictures.Height)), Render, output, error);
}

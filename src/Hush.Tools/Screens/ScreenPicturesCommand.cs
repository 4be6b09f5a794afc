using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.Screens;

/// <summary>The "screens generate" command: writes every picture of <see cref="ScreenPictures"/> as a PNG named after it.</summary>
public static class ScreenPicturesCommand
{
    public const string DefaultOutput = "content/Sprites/Screens";

    public static Command Build() => PictureCommand.Build(
        "screens",
        "The pictures the rooms' screens show.",
        "Draw the pictures the rooms' screens cycle through (static, a test card, a face, a room) as PNG files, replacing those there.",
        "The folder the pictures go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    /// <summary>The PNG bytes of one picture.</summary>
    public static byte[] Render(string name) => PngImage.Encode(ScreenPictures.Width, ScreenPictures.Height, ScreenPictures.Pictures[name]());

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("screens", outputDir, ScreenPictures.Pictures.Keys.Select(k => (k, ScreenPictures.Width, ScreenPictures.Height)), Render, output, error);
}

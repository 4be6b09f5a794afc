using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.GameIcons;

/// <summary>
/// The "game-icons generate" command: draws every picture of <see cref="GameIconCatalogue"/> and writes it
/// as a PNG named after it under the output folder.
/// </summary>
public static class GameIconsCommand
{
    public const string DefaultOutput = "content/Sprites/Icons";

    public static Command Build() => PictureCommand.Build(
        "game-icons",
        "The icons of the game's buttons.",
        "Draw the icons of the game's buttons and their round backdrops as PNG files, replacing those there.",
        "The folder the icons go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    /// <summary>The PNG bytes of one icon.</summary>
    public static byte[] Render(string name)
    {
        var icon = GameIconCatalogue.Icons[name];
        return PngImage.Encode(icon.Size, icon.Size, GameIconPainter.Render(icon.Size, icon.Inside));
    }

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("game-icons", outputDir, GameIconCatalogue.Icons.Select(i => (i.Key, i.Value.Size, i.Value.Size)), Render, output, error);
}

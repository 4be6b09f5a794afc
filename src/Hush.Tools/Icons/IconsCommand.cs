using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.Icons;

/// <summary>
/// The "icons generate" command: draws every picture of <see cref="IconCatalogue"/> and writes it
/// as a PNG named after it under the output folder.
/// </summary>
public static class IconsCommand
{
    public const string DefaultOutput = "content/Sprites/Backstage";

    public static Command Build() => PictureCommand.Build(
        "icons",
        "The pictures of the settings window and the rating prompt.",
        "Draw the stars, the slider knob and the missing-flag picture of the services windows as PNG files, replacing those there.",
        "The folder the pictures go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    /// <summary>The PNG bytes of one icon.</summary>
    public static byte[] Render(string name)
    {
        var (width, height, field) = IconCatalogue.Icons[name];
        return PngImage.Encode(width, height, IconPainter.Render(width, height, field));
    }

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("icons", outputDir, IconCatalogue.Icons.Select(i => (i.Key, i.Value.Item1, i.Value.Item2)), Render, output, error);
}

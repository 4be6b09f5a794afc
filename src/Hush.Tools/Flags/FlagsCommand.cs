using System.CommandLine;
using Hush.Engine;

namespace Hush.Tools.Flags;

/// <summary>
/// The "flags generate" command: draws the flag of every language of <see cref="FlagCatalogue"/>
/// and writes it as a PNG named by its language code under the output folder.
/// </summary>
public static class FlagsCommand
{
    public const string DefaultOutput = "content/Sprites/I18n";
    public const int Width = 96;
    public const int Height = 64;

    public static Command Build() => PictureCommand.Build(
        "flags",
        "The language flags of the settings window.",
        "Draw the flag of every language the game has a table for, as PNG files, replacing those there.",
        "The folder the flag pictures go into.",
        DefaultOutput,
        (dir, output, error) => Run(dir, output, error));

    /// <summary>The PNG bytes of one language's flag.</summary>
    public static byte[] Render(string code) =>
        PngImage.Encode(Width, Height, FlagPainter.Render(Width, Height, FlagCatalogue.Fields[code]));

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null) =>
        PictureCommand.WriteAll("flags", outputDir, FlagCatalogue.Fields.Keys.Select(code => (code, Width, Height)), Render, output, error);
}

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

    public static Command Build()
    {
        var output = new Option<string>("--out")
        {
            Description = "The folder the icons go into.",
            DefaultValueFactory = _ => DefaultOutput,
        };
        var generate = new Command("generate", "Draw the icons of the game's buttons and their round backdrops as PNG files, replacing those there.");
        generate.Options.Add(output);
        generate.SetAction(parse => Run(
            parse.GetValue(output) ?? DefaultOutput,
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var command = new Command("game-icons", "The icons of the game's buttons.");
        command.Subcommands.Add(generate);
        return command;
    }

    /// <summary>The PNG bytes of one icon.</summary>
    public static byte[] Render(string name)
    {
        var icon = GameIconCatalogue.Icons[name];
        return PngImage.Encode(icon.Size, icon.Size, GameIconPainter.Render(icon.Size, icon.Inside));
    }

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        foreach (var (name, icon) in GameIconCatalogue.Icons)
        {
            var path = Path.Combine(outputDir, name + ".png");
            var bytes = Render(name);
            try
            {
                Directory.CreateDirectory(outputDir);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (error ?? Console.Error).WriteLine($"game-icons: cannot write {path}: {e.Message}");
                return ExitCodes.Failed;
            }

            log.WriteLine($"{path}  {icon.Size} × {icon.Size}  {bytes.Length} bytes");
        }

        return ExitCodes.Success;
    }
}

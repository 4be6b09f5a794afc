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

    public static Command Build()
    {
        var output = new Option<string>("--out")
        {
            Description = "The folder the pictures go into.",
            DefaultValueFactory = _ => DefaultOutput,
        };
        var generate = new Command("generate", "Draw the stars, the slider knob and the missing-flag picture of the services windows as PNG files, replacing those there.");
        generate.Options.Add(output);
        generate.SetAction(parse => Run(
            parse.GetValue(output) ?? DefaultOutput,
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var command = new Command("icons", "The pictures of the settings window and the rating prompt.");
        command.Subcommands.Add(generate);
        return command;
    }

    /// <summary>The PNG bytes of one icon.</summary>
    public static byte[] Render(string name)
    {
        var (width, height, field) = IconCatalogue.Icons[name];
        return PngImage.Encode(width, height, IconPainter.Render(width, height, field));
    }

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        foreach (var (name, (width, height, _)) in IconCatalogue.Icons)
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
                (error ?? Console.Error).WriteLine($"icons: cannot write {path}: {e.Message}");
                return ExitCodes.Failed;
            }

            log.WriteLine($"{path}  {width} × {height}  {bytes.Length} bytes");
        }

        return ExitCodes.Success;
    }
}

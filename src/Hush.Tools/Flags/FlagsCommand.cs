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

    public static Command Build()
    {
        var output = new Option<string>("--out")
        {
            Description = "The folder the flag pictures go into.",
            DefaultValueFactory = _ => DefaultOutput,
        };
        var generate = new Command("generate", "Draw the flag of every language the game has a table for, as PNG files, replacing those there.");
        generate.Options.Add(output);
        generate.SetAction(parse => Run(
            parse.GetValue(output) ?? DefaultOutput,
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var command = new Command("flags", "The language flags of the settings window.");
        command.Subcommands.Add(generate);
        return command;
    }

    /// <summary>The PNG bytes of one language's flag.</summary>
    public static byte[] Render(string code) =>
        PngImage.Encode(Width, Height, FlagPainter.Render(Width, Height, FlagCatalogue.Fields[code]));

    public static int Run(string outputDir, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        foreach (var code in FlagCatalogue.Fields.Keys)
        {
            var path = Path.Combine(outputDir, code + ".png");
            var bytes = Render(code);
            try
            {
                Directory.CreateDirectory(outputDir);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (error ?? Console.Error).WriteLine($"flags: cannot write {path}: {e.Message}");
                return ExitCodes.Failed;
            }

            log.WriteLine($"{path}  {Width} × {Height}  {bytes.Length} bytes");
        }

        return ExitCodes.Success;
    }
}

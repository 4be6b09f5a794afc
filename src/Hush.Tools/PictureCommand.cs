/*
 * Builds the command for tools that make PNG pictures and does their file writing. Build wires a
 * generate subcommand whose action hands the chosen folder and the invocation's two writers to the
 * caller's run delegate. That delegate can pass its picture list and a render callback to
 * WriteAll, which renders, writes and logs one picture at a time and returns an exit code.
 */
using System.CommandLine;

namespace Hush.Tools;

/// <summary>What the picture generators share: a "NAME generate [--out DIR]" command that writes PNG files.</summary>
internal static class PictureCommand
{
    public static Command Build(string name, string description, string generateDescription, string outDescription, string defaultOutput, Func<string, TextWriter, TextWriter, int> run)
    {
        var output = new Option<string>("--out")
        {
            Description = outDescription,
            DefaultValueFactory = _ => defaultOutput,
        };
        var generate = new Command("generate", generateDescription);
        generate.Options.Add(output);
        // The int that run returns becomes the exit code of the invocation.
        generate.SetAction(parse => run(
            parse.GetValue(output) ?? defaultOutput,
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var command = new Command(name, description);
        command.Subcommands.Add(generate);
        return command;
    }

    /// <summary>Writes each picture as NAME.png under <paramref name="outputDir"/>, one line each; stops at the first that cannot be written.</summary>
    public static int WriteAll(
        string tool,
        string outputDir,
        IEnumerable<(string Name, int Width, int Height)> pictures,
        Func<string, byte[]> render,
        TextWriter? output,
        TextWriter? error)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        foreach (var (name, width, height) in pictures)
        {
            var path = Path.Combine(outputDir, name + ".png");
            // Rendering stays outside the try, so an exception from it reaches the caller and only
            // file errors turn into a message and an exit code.
            var bytes = render(name);
            try
            {
                // Does nothing when the folder exists; inside the try, a folder that cannot be
                // created is reported like a failed write.
                Directory.CreateDirectory(outputDir);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (error ?? Console.Error).WriteLine($"{tool}: cannot write {path}: {e.Message}");
                // Pictures written before the failure stay on disk.
                return ExitCodes.Failed;
            }

            log.WriteLine($"{path}  {width} × {height}  {bytes.Length} bytes");
        }

        return ExitCodes.Success;
    }
}

/*
 * Assembles the tools' subcommands under one root command and runs the one the arguments select.
 * Main passes the console's writers to Run, which takes any writers and so can be called from
 * other code. Run parses first, then invokes, and turns parse errors into the usage exit code.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Hush.Engine;
using Hush.Tools.Feeds;
using Hush.Tools.Flags;
using Hush.Tools.GameIcons;
using Hush.Tools.Icons;
using Hush.Tools.Manifest;
using Hush.Tools.Screens;
using Hush.Tools.Sounds;

namespace Hush.Tools;

/// <summary>The authoring tools' entry: one sub-command per tool, nothing else.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Hush authoring tools, run while preparing a build.")
        {
            ManifestCommand.Build(),
            SoundCommand.Build(),
            FeedsCommand.Build(),
            FlagsCommand.Build(),
            IconsCommand.Build(),
            GameIconsCommand.Build(),
            ScreenPicturesCommand.Build(),
        };

        // Log is shared by the process, so the finally below must take this sink off again, or
        // later calls would still write to this error writer.
        var sink = new TextWriterLogSink(error);
        Log.AddSink(sink);
        try
        {
            var parse = root.Parse(args);
            if (parse.Action is ParseErrorAction onError)
            {
                // The errors and a pointer to --help read better than a page of help after each typo.
                onError.ShowHelp = false;
            }

            var code = parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
            // Invoke has already printed the parse errors by now; its own code counts only when
            // parsing succeeded.
            if (parse.Errors.Count == 0)
            {
                return code;
            }

            error.WriteLine("Run the command with --help for its usage.");
            return ExitCodes.Usage;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}

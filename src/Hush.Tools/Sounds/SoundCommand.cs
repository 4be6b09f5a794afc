/*
 * Synthesises the sound library from the command line and saves it as WAV files. Build declares
 * the options and hands their parsed values, with the invocation's writers, to Run. Run has
 * SoundBank render every clip in memory before touching the disk, so a clip that renders silent
 * throws before any file is written. It then encodes, saves and reports the clips one by one in
 * catalogue order, and returns the exit code.
 */
using System.CommandLine;
using System.Globalization;

namespace Hush.Tools.Sounds;

/// <summary>
/// The "sounds generate" command: writes the game's sound library, every clip of
/// <see cref="SoundCatalogue"/> as mono 16-bit 44.1 kHz WAV under the output folder (Effects/,
/// Musics/), then a table of what was made. The same seed gives the same files.
/// </summary>
public static class SoundCommand
{
    public const string DefaultOutput = "content/Sounds";

    public static Command Build()
    {
        var output = new Option<string>("--out")
        {
            Description = "The sound root to write into (Effects/ and Musics/ go under it).",
            DefaultValueFactory = _ => DefaultOutput,
        };
        var seed = new Option<int>("--seed")
        {
            Description = "The seed of every noise and every small unevenness; the library is made with the default.",
            DefaultValueFactory = _ => SoundBank.DefaultSeed,
        };
        var generate = new Command("generate", "Synthesise every sound the game plays and write them as WAV files, replacing those there.");
        generate.Options.Add(output);
        generate.Options.Add(seed);
        generate.SetAction(parse => Run(
            parse.GetValue(output) ?? DefaultOutput,
            parse.GetValue(seed),
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var command = new Command("sounds", "The game's sound library, made by our own synthesiser.");
        command.Subcommands.Add(generate);
        return command;
    }

    public static int Run(string outputDir, int seed = SoundBank.DefaultSeed, TextWriter? output = null, TextWriter? error = null)
    {
        // Rejects a blank folder before the rendering work starts.
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        var sounds = SoundBank.RenderAll(seed);
        // The music box's heard level is the zero point of the last column; Single throws unless
        // exactly one clip has that role.
        var reference = sounds.Single(s => s.Recipe.Role == SoundRole.MusicBox).HeardDb;
        long total = 0;
        log.WriteLine("clip                        seconds  peak dBFS  loudness dBFS  heard vs music box");
        foreach (var sound in sounds)
        {
            var path = Path.Combine(outputDir, sound.Recipe.Folder, sound.Recipe.Name + ".wav");
            var bytes = WavWriter.Pcm16Mono(sound.Samples, sound.Rate);
            try
            {
                // Creates the clip's folder on first use and does nothing when it exists.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (error ?? Console.Error).WriteLine($"sounds: cannot write {path}: {e.Message}");
                // Stops at the first failed write: clips already written stay on disk, and the
                // closing total is not printed.
                return ExitCodes.Failed;
            }

            total += bytes.Length;
            // Column widths 28, 7, 11, 15 and 20 match the header text. The last format has
            // positive, negative and zero sections, giving +3.0, -2.0 or 0.0.
            log.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{sound.Recipe.RelativePath,-28}{sound.Seconds,7:0.00}{sound.PeakDb,11:0.0}{sound.LoudnessDb,15:0.0}{sound.HeardDb - reference,+20:+0.0;-0.0;0.0}"));
        }

        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sounds.Count} clips, {total / 1024.0 / 1024.0:0.00} MB, seed {seed}"));
        return ExitCodes.Success;
    }
}

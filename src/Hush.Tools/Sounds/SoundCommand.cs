using System.Globalization;

namespace Hush.Tools.Sounds;

/// <summary>
/// Writes the game's sound library: every clip of <see cref="SoundCatalogue"/> as mono 16-bit
/// 44.1 kHz WAV under the output folder (Effects/, Musics/), then a table of what was made.
/// The same seed gives the same files.
/// </summary>
public static class SoundCommand
{
    public static int Run(string outputDir, int seed = SoundBank.DefaultSeed, TextWriter? output = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outputDir);
        var log = output ?? Console.Out;
        var sounds = SoundBank.RenderAll(seed);
        var reference = sounds.Single(s => s.Recipe.Role == SoundRole.MusicBox).HeardDb;
        long total = 0;
        log.WriteLine("clip                        seconds  peak dBFS  loudness dBFS  heard vs music box");
        foreach (var sound in sounds)
        {
            var path = Path.Combine(outputDir, sound.Recipe.Folder, sound.Recipe.Name + ".wav");
            var bytes = WavWriter.Pcm16Mono(sound.Samples, sound.Rate);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sounds: cannot write {path}: {e.Message}");
                return 1;
            }

            total += bytes.Length;
            log.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{sound.Recipe.RelativePath,-28}{sound.Seconds,7:0.00}{sound.PeakDb,11:0.0}{sound.LoudnessDb,15:0.0}{sound.HeardDb - reference,+20:+0.0;-0.0;0.0}"));
        }

        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sounds.Count} clips, {total / 1024.0 / 1024.0:0.00} MB, seed {seed}"));
        return 0;
    }
}

/*
 * Feeds in-memory WAV files from WavBytes to AudioClip and checks the decoded samples, or the
 * single logged error and null clip for a bad file. The theories take their cases from Encodings
 * and Damaged. Errors are counted as the difference between Log.ErrorCount now and the value
 * ErrorsBefore took when the test object was made, because the counter is shared and not reset
 * here.
 */
using System.Buffers.Binary;
using Hush.Engine;

namespace Hush.Engine.Tests.Audio;

[Collection("World")]
public sealed class WavReaderTests : WorldTest
{
    // The same five values, 0, 0.5, -0.5, -1 and nearly +1, in each encoding.
    private static readonly float[] s_expected = [0f, 0.5f, -0.5f, -1f, 1f];

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. The 24-bit
    /// ones are little-endian: 0, 0, 0x40 is 0x400000, half of 0x800000.
    /// </summary>
    public static TheoryData<string, byte[], int> Encodings() => new()
    {
        { "pcm8", WavBytes.Build(1, 1, 22050, 8, [128, 192, 64, 0, 255]), 1 },
        { "pcm16", WavBytes.Pcm16(0, 16384, -16384, -32768, 32767), 1 },
        { "pcm24", WavBytes.Build(1, 1, 48000, 24, [0, 0, 0, 0, 0, 0x40, 0, 0, 0xC0, 0, 0, 0x80, 0xFF, 0xFF, 0x7F]), 1 },
        { "pcm16ext", WavBytes.Build(1, 1, 44100, 16, Le16(0, 16384, -16384, -32768, 32767), extensible: true, junkChunk: true), 1 },
        { "float32stereo", WavBytes.Build(3, 2, 44100, 32, LeF(0f, 0.5f, -0.5f, -1f, 1f, 0.25f)), 2 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_supported_encoding_decodes_to_the_same_samples(string name, byte[] wav, int channels)
    {
        var clip = AudioClip.FromWavBytes(name, wav);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(channels, clip.Channels);
        // The stereo case holds six values in three frames; the mono cases hold five in five.
        Assert.Equal(channels == 2 ? 3 : 5, clip.Frames);
        for (var i = 0; i < s_expected.Length; i++)
        {
            // The tolerance covers the coarsest encoding: 255 in 8 bits decodes to about 127 / 128
            // = 0.992, not 1. The stereo case's sixth value is not compared.
            Assert.Equal(s_expected[i], clip.Samples[i], 0.01f);
        }

        Assert.Equal(0, Log.ErrorCount - ErrorsBefore);
    }

    [Fact]
    public void Stereo_float_keeps_its_channels_apart_and_its_length()
    {
        var clip = AudioClip.FromWavBytes("st", WavBytes.Build(3, 2, 8000, 32, LeF(0.1f, -0.1f, 0.2f, -0.2f)))!;

        Assert.Equal(2, clip.Frames);
        // Frame 1, channel 0 is the third of the interleaved values.
        Assert.Equal(0.2f, clip.GetSample(1, 0), 1e-6f);
        Assert.Equal(-0.2f, clip.GetSample(1, 1), 1e-6f);
        Assert.Equal(2f / 8000f, clip.Length, 1e-7f);
        // The numbers fit a scale of 32767 with rounding: 3276.7 becomes 3277 and 6553.4 becomes
        // 6553, where 32768 would round to 6554.
        Assert.Equal([3277, -3277, 6553, -6553], clip.ToPcm16());
    }

    /// <summary>
    /// The third item of each case is a piece of text the error message has to contain.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = WavBytes.Pcm16(1, 2, 3, 4, 5, 6);
        // The file is 44 bytes of header and 12 of samples. Without the last 5, the data chunk
        // still declares 12 bytes but 7 remain.
        var truncated = good[..^5];
        // 12 bytes of RIFF header and 24 of format chunk make 36, so the cut falls just before the
        // data chunk.
        var noData = good[..36];
        var dataFirst = new byte[good.Length];
        // Renaming the chunk at offset 12, the format chunk, to "data" makes samples come before
        // any format is known.
        good.CopyTo(dataFirst, 0);
        "data"u8.CopyTo(dataFirst.AsSpan(12));
        var badBlock = (byte[])good.Clone();
        // Offset 32 is the block size; 16-bit mono needs 2, so 3 contradicts the other fields.
        BinaryPrimitives.WriteUInt16LittleEndian(badBlock.AsSpan(32), 3);
        // A 16-bit stereo frame takes 4 bytes, so these 6 are one and a half frames.
        var halfFrame = WavBytes.Build(1, 2, 44100, 16, [1, 0, 2, 0, 3, 0]);
        return new()
        {
            { "truncated", truncated, "truncated" },
            { "text", "hello, this is not a sound"u8.ToArray(), "RIFF/WAVE" },
            { "empty", [], "RIFF/WAVE" },
            { "nodata", noData, "no sample data" },
            { "datafirst", dataFirst, "format" },
            { "adpcm", WavBytes.Build(2, 1, 44100, 4, [0, 0]), "format 2" },
            { "twelvebit", WavBytes.Build(1, 1, 44100, 12, [0, 0]), "12-bit" },
            { "surround", WavBytes.Build(1, 6, 44100, 16, new byte[24]), "6 channels" },
            { "badblock", badBlock, "block size" },
            { "halfframe", halfFrame, "whole frames" },
            { "silent", WavBytes.Build(1, 1, 44100, 16, []), "no samples" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_unsupported_file_gives_one_error_naming_it_and_no_clip(string name, byte[] wav, string reason)
    {
        var clip = AudioClip.FromWavBytes(name, wav);

        Assert.Null(clip);
        Assert.Equal(1, Log.ErrorCount - ErrorsBefore);
        var line = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains(name, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_is_named_after_itself_and_a_missing_one_is_an_error_naming_the_path()
    {
        var dir = Directory.CreateTempSubdirectory("hush-wav-");
        try
        {
            var path = Path.Combine(dir.FullName, "Punch.wav");
            File.WriteAllBytes(path, WavBytes.Pcm16(0, 100, 200));
            // The clip takes the file name without its extension.
            Assert.Equal("Punch", AudioClip.LoadWav(path)!.Name);

            var missing = Path.Combine(dir.FullName, "Nothing.wav");
            Assert.Null(AudioClip.LoadWav(missing));
            Assert.True(LogSink.Contains(missing, LogLevel.Error));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The initialiser runs as the test object is built, before the WorldTest constructor, so
    /// errors logged during that setup count too. xUnit makes a new object for each test case.
    /// </summary>
    private int ErrorsBefore { get; } = Log.ErrorCount;

    /// <summary>
    /// Gives bare sample bytes, so that a test can put them behind a header other than the one
    /// Pcm16 writes.
    /// </summary>
    private static byte[] Le16(params short[] v)
    {
        var b = new byte[v.Length * 2];
        for (var i = 0; i < v.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), v[i]);
        }

        return b;
    }

    private static byte[] LeF(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (var i = 0; i < v.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        }

        return b;
    }
}

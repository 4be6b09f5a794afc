/*
 * Walks the RIFF chunks from byte 12 on, one after another, until the first "data" chunk ends the
 * search. The format chunk has to come earlier, because its fields, checked by ReadFormat, tell
 * Decode how to cut the sample bytes into floats. The decoded samples stay interleaved as they are
 * stored, left and right in turn for stereo. The first problem found stops the walk and fills the
 * error text, so the other outputs are meaningful only when TryRead returns true.
 */
using System.Buffers.Binary;

namespace Hush.Engine;

/// <summary>
/// Decodes RIFF/WAVE data: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits
/// (plain or in the extensible header), mono or stereo. Unknown chunks are skipped. Every fault
/// comes back as one sentence, never as an exception.
/// </summary>
internal static class WavReader
{
    /// <summary>
    /// The upper bound also makes the cast of the unsigned rate to int lossless.
    /// </summary>
    public const int MaxSampleRate = 384_000;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a header whose real format tag sits in the sub-format field; ReadFormat replaces it
    /// before the format is checked.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    public static bool TryRead(ReadOnlySpan<byte> data, out int channels, out int sampleRate, out float[] samples, out string error)
    {
        // The out values need a start value because the early returns below leave without setting
        // them.
        channels = 0;
        sampleRate = 0;
        samples = [];
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "it does not start with a RIFF/WAVE header";
            return false;
        }

        var haveFormat = false;
        ushort format = 0;
        ushort bits = 0;
        ushort blockAlign = 0;
        var pos = 12;
        // A chunk header takes 8 bytes, a four-byte id and a little-endian size, so a tail shorter
        // than that ends the walk without an error.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var bodyStart = pos + 8;
            var available = data.Length - bodyStart;
            var isData = id.SequenceEqual("data"u8);
            // This test must come before the casts below: once the size fits the bytes left, it
            // also fits an int and Slice cannot throw. A size of 0xFFFFFFFF, for example, is
            // reported as truncation.
            if (size > (uint)available)
            {
                error = isData
                    ? $"it is truncated: the sample data says {size} bytes but only {available} are there"
                    : $"it is truncated inside the '{ChunkName(id)}' chunk";
                return false;
            }

            var body = data.Slice(bodyStart, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (!ReadFormat(body, out format, out channels, out sampleRate, out bits, out blockAlign, out error))
                {
                    return false;
                }

                haveFormat = true;
            }
            else if (isData)
            {
                // Without the format, the sample width and block size would still be zero and
                // Decode could not divide by them.
                if (!haveFormat)
                {
                    error = "the sample data comes before the format chunk";
                    return false;
                }

                return Decode(body, format, bits, blockAlign, out samples, out error);
            }

            // Chunks are padded to an even length.
            pos = bodyStart + (int)size + (int)(size & 1);
        }

        // Reached only when the chunks ran out before a "data" chunk appeared.
        error = haveFormat ? "it has no sample data" : "it has no format chunk";
        return false;
    }

    /// <summary>
    /// Reads the fields at their fixed offsets: tag at 0, channels at 2, rate at 4, block size at
    /// 12 and bits at 14. The four bytes at 8 are not read. On success the block size is never
    /// zero, which Decode relies on.
    /// </summary>
    private static bool ReadFormat(ReadOnlySpan<byte> body, out ushort format, out int channels, out int sampleRate, out ushort bits, out ushort blockAlign, out string error)
    {
        format = 0;
        channels = 0;
        sampleRate = 0;
        bits = 0;
        blockAlign = 0;
        if (body.Length < 16)
        {
            error = "its format chunk is too short";
            return false;
        }

        format = BinaryPrimitives.ReadUInt16LittleEndian(body);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        if (format == FormatExtensible)
        {
            // The extensible layout is 40 bytes long, with the 16-byte sub-format GUID at 24 to
            // 39.
            if (body.Length < 40)
            {
                error = "its extensible format chunk is too short";
                return false;
            }

            // The sub-format GUID starts with the plain format tag.
            format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
        }

        if (channels is < 1 or > 2)
        {
            error = $"it has {channels} channels; only mono and stereo are supported";
            return false;
        }

        if (rate is < 1 or > MaxSampleRate)
        {
            error = $"its sample rate {rate} Hz is out of range";
            return false;
        }

        sampleRate = (int)rate;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            error = format is FormatPcm or FormatFloat
                ? $"{bits}-bit {(format == FormatPcm ? "PCM" : "float")} samples are not supported"
                : $"its sample format {format} is not supported (PCM and IEEE float only)";
            return false;
        }

        // A block is one sample for every channel, so 24-bit stereo must give 2 * 3 = 6 bytes.
        if (blockAlign != channels * (bits / 8))
        {
            error = $"its block size {blockAlign} does not match {channels} channels of {bits} bits";
            return false;
        }

        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Turns the raw bytes into floats, with integer formats scaled to -1 up to just under 1. Float
    /// input is not clamped, so values beyond that range pass through.
    /// </summary>
    private static bool Decode(ReadOnlySpan<byte> body, ushort format, ushort bits, ushort blockAlign, out float[] samples, out string error)
    {
        samples = [];
        if (body.Length == 0)
        {
            error = "it has no samples";
            return false;
        }

        if (body.Length % blockAlign != 0)
        {
            error = $"its sample data ({body.Length} bytes) does not hold whole frames of {blockAlign} bytes";
            return false;
        }

        var bytesPerSample = bits / 8;
        // Counts single samples, not frames: 8 bytes of 16-bit stereo give 4 floats, which are 2
        // frames.
        var count = body.Length / bytesPerSample;
        samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = body.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned with silence at 128, so 0 gives -1 and 255 gives about 0.992.
            // The 24-bit case puts its three bytes at the top of an int and shifts back by 8,
            // which copies the sign bit down: 00 00 80 becomes -8388608, hence -1.
            var v = format == FormatFloat
                ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => (((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            // NaN and infinity, including a double too large for a float, become silence.
            samples[i] = float.IsFinite(v) ? v : 0f;
        }

        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Makes the id printable for an error message: a byte outside printable ASCII shows as '?'.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }

        return new string(chars);
    }
}

/*
 * Writes RIFF/WAVE files byte by byte, with no check on the arguments, so tests can ask for
 * combinations a reader has to refuse. Build lays out the header, an optional extra chunk, the
 * format chunk and the data, then patches the total size; Pcm16 wraps it for 16-bit mono at 44100
 * Hz.
 */
using System.Buffers.Binary;

namespace Hush.Engine.Tests.Audio;

/// <summary>Builds small WAV files in memory for the reader's tests.</summary>
internal static class WavBytes
{
    public static byte[] Build(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool junkChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in at offset 4 once the length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (junkChunk)
        {
            // An odd-sized chunk tests the pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per frame: 2 channels of 32 bits give 8. Integer division turns 12-bit mono into
        // 1.
        var block = channels * bits / 8;
        w.Write(rate * block);
        w.Write((ushort)block);
        w.Write((ushort)bits);
        if (extensible)
        {
            // Size of the extension that follows: 2 + 4 + 2 + 14 = 22 bytes, and 16 + 2 + 22 makes
            // the 40 declared above.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write(format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own id and size field, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        return Build(1, 1, 44100, 16, data);
    }
}

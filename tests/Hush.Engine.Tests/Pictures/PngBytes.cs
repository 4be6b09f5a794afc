/*
 * Builds complete 8-bit PNG files in memory, so that the decoder can be tested against bytes its
 * own encoder did not make. Build filters the rows, writes the signature and header, adds the
 * optional palette chunks, then compresses the rows and splits them over two data chunks.
 * Everything after the signature goes through Chunk, which frames it with a length and a checksum
 * from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hush.Engine.Tests.Pictures;

/// <summary>
/// PNG files written independently of the reader under test: any colour type, one row filter for
/// every row (the filters are applied here the way a PNG encoder does), optional palette chunks.
/// </summary>
internal static class PngBytes
{
    public static byte[] Build(int width, int height, int colourType, byte[] pixels, int filter, byte[]? palette = null, byte[]? alphas = null)
    {
        // Samples per pixel, which at 8 bits is also the byte distance to the left neighbour. A
        // palette picture stores one index per pixel.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row carries one extra byte in front for its filter number: 5 RGBA pixels take 21
        // bytes, not 20.
        var raw = new byte[height * (stride + 1)];
        for (var y = 0; y < height; y++)
        {
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                int x = pixels[(y * stride) + i];
                // Left, above and upper-left neighbours come from the unfiltered pixels, because a
                // reader predicts from bytes it has already restored. Neighbours outside the
                // picture count as 0.
                int a = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                var predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The difference wraps modulo 256: 10 - 20 is stored as 246, and the reader gets
                // 246 + 20 = 266, which wraps back to 10.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(x - predictor);
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth. The last three header bytes stay zero: standard compression, standard
        // filtering, no interlacing.
        header[8] = 8;
        header[9] = (byte)colourType;
        Chunk(file, "IHDR", header);
        // PNG requires the palette before its transparency, and both before the image data.
        if (palette is not null)
        {
            Chunk(file, "PLTE", palette);
        }

        if (alphas is not null)
        {
            Chunk(file, "tRNS", alphas);
        }

        Chunk(file, "tEXt", Encoding.ASCII.GetBytes("Comment\0ancillary chunks are skipped"));
        using var compressed = new MemoryStream();
        // The compressor must be closed before the bytes are taken, since closing writes the end
        // of the stream; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        // Split the data over two chunks: a reader must join them.
        var data = compressed.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        // The checksum covers the type and the body, while the length counts the body alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the low end, starting from all ones and
    /// inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}

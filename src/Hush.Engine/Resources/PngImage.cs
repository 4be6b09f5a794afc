/*
 * Converts between PNG file bytes and plain RGBA arrays in memory, with no state beyond a
 * signature and a CRC table that are filled once and then only read. Decoding runs in stages: walk
 * the chunks and check each CRC, join the compressed pixel data, inflate it to the exact size the
 * header implies, undo the row filters in place, then widen every pixel to four bytes. Each stage
 * relies on the one before, so the header limits must hold before any buffer is sized from them. A
 * fault in any stage is thrown as an exception, which the public decoder turns into a log line and
 * null. Encoding goes the other way, through the same chunk layout and CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hush.Engine;

/// <summary>
/// An 8-bit-per-channel PNG picture as RGBA bytes, rows from the top as the file stores them.
/// Reads greyscale, RGB, palette, greyscale-alpha and RGBA images of bit depth 8 without
/// interlacing, checking every chunk's CRC; writes RGB or RGBA.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Keeps the given array without copying it, so its length must already be width × height × 4;
    /// ToRgba allocates it to that size.
    /// </summary>
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel, row by row from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Decodes a PNG file's bytes; a damaged or unsupported one logs one error naming <paramref name="displayPath"/> and gives none.</summary>
    public static PngImage? Decode(string displayPath, ReadOnlySpan<byte> bytes)
    {
        // Bad slices and indexes in a malformed file surface as ArgumentException or
        // IndexOutOfRangeException, so the parsing code needs no length check of its own for every
        // field. Other exception types pass through to the caller.
        try
        {
            return DecodeOrThrow(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"{displayPath}: not a picture we can read: {e.Message}");
            return null;
        }
    }

    /// <summary>Encodes RGBA bytes (rows from the top) as a PNG, RGB when every pixel is opaque.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A wrong size is the caller's mistake, so it throws here, whereas Decode logs and returns
        // null.
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes given for {width} × {height} RGBA pixels", nameof(rgba));
        }

        // One pixel with alpha below 255 is enough to keep the alpha channel for the whole
        // picture.
        var opaque = true;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            opaque &= rgba[i] == 255;
        }

        var channels = opaque ? 3 : 4;
        // Each row has one leading filter byte: a 2 × 2 opaque picture takes 2 × (1 + 6) = 14
        // bytes.
        var raw = new byte[height * (1 + (width * channels))];
        var o = 0;
        for (var y = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter: the pictures are tiny and compress well as they are
            for (var x = 0; x < width; x++)
            {
                var p = ((y * width) + x) * 4;
                for (var c = 0; c < channels; c++)
                {
                    raw[o++] = rgba[p + c];
                }
            }
        }

        using var file = new MemoryStream();
        file.Write(s_signature);
        // Width and height fill bytes 0 to 7, then come bit depth and colour type (2 is RGB, 6 is
        // RGBA). The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        WriteChunk(file, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The inner using must end before the bytes are collected, because disposing the
            // stream writes out the final compressed data and checksum.
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(file, "IDAT", compressed.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static PngImage DecodeOrThrow(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < s_signature.Length || !bytes[..s_signature.Length].SequenceEqual(s_signature))
        {
            throw new InvalidDataException("no PNG signature");
        }

        // A colour type of -1 means that no header chunk has been seen.
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var data = new MemoryStream();
        var pos = s_signature.Length;
        var ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four each, with an empty
            // body. A file that stops before IEND ends up here too.
            if (pos + 12 > bytes.Length)
            {
                throw new InvalidDataException("the file ends inside a chunk");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(bytes[pos..]);
            if (length < 0 || pos + 12 + length > bytes.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }

            var type = Encoding.ASCII.GetString(bytes.Slice(pos + 4, 4));
            var body = bytes.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + length)..]);
            // The CRC covers the type and the body but not the length field.
            if (crc != Crc(bytes.Slice(pos + 4, 4 + length)))
            {
                throw new InvalidDataException($"chunk {type} is damaged (CRC mismatch)");
            }

            // Moves to the next chunk: a 13-byte IHDR right after the signature starts at 8, so
            // the next one starts at 8 + 12 + 13 = 33.
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    CheckHeader(width, height, body[8], colourType, body[10], body[11], body[12]);
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // the pieces are joined here and inflated only after the loop.
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // An upper-case first letter marks a chunk a reader must understand;
                    // lower-case ones, such as text notes, are skipped.
                    if (char.IsUpper(type[0]))
                    {
                        throw new InvalidDataException($"unknown critical chunk {type}");
                    }

                    break;
            }
        }

        if (colourType < 0)
        {
            throw new InvalidDataException("no IHDR chunk");
        }

        if (colourType == 3 && palette is null)
        {
            throw new InvalidDataException("a palette picture without a palette");
        }

        // Bytes per pixel as stored: a palette picture holds one index, greyscale with alpha holds
        // two bytes. The fallback is type 6, the only one left after CheckHeader.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        var raw = Inflate(data.ToArray(), height * (stride + 1));
        Unfilter(raw, stride, height, channels);
        return new PngImage(width, height, ToRgba(raw, width, height, colourType, stride, palette, paletteAlpha));
    }

    private static void CheckHeader(int width, int height, int depth, int colourType, int compression, int filter, int interlace)
    {
        // The product is taken as a long because 65536 × 65536 would wrap to 0 as an int. The
        // limit of 67,108,864 pixels (8192 × 8192 just passes) also keeps the later int buffer
        // sizes from overflowing at four bytes per pixel.
        if (width < 1 || height < 1 || (long)width * height > 1 << 26)
        {
            throw new InvalidDataException($"size {width} × {height} out of range");
        }

        if (depth != 8 || colourType is not (0 or 2 or 3 or 4 or 6))
        {
            throw new InvalidDataException($"bit depth {depth} with colour type {colourType} is not supported (8-bit only)");
        }

        if (compression != 0 || filter != 0 || interlace != 0)
        {
            throw new InvalidDataException("interlaced or non-standard pictures are not supported");
        }
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var raw = new byte[expected];
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var read = 0;
        // One Read may return fewer bytes than asked for, so it repeats until the buffer is full.
        // Anything the stream holds beyond the expected size is left unread.
        while (read < expected)
        {
            var n = z.Read(raw, read, expected - read);
            if (n == 0)
            {
                throw new InvalidDataException("the pixel data is shorter than the picture");
            }

            read += n;
        }

        return raw;
    }

    /// <summary>
    /// Restores the rows in place, top to bottom and left to right. The order matters: each byte is
    /// predicted from neighbours that must already be restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var prev = row - (stride + 1);
            for (var i = 1; i <= stride; i++)
            {
                // Here a is the same channel of the pixel to the left, b the byte above and c the
                // one above left. Index 0 of a row is the filter byte, so the first pixel covers 1
                // to bpp and has no left neighbour; missing neighbours count as 0.
                int a = i > bpp ? raw[row + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i > bpp ? raw[prev + i - bpp] : 0;
                // The sum wraps at 256, as the format requires: a stored 200 with a prediction of
                // 100 gives 44. The average is taken on ints, so a + b keeps its ninth bit.
                raw[row + i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) >> 1),
                    4 => (byte)Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int colourType, int stride, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // The extra 1 steps over the row's filter byte, which is still in the buffer after
            // unfiltering.
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                switch (colourType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[row + x];
                        rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = raw[row + (x * 3)];
                        rgba[o + 1] = raw[row + (x * 3) + 1];
                        rgba[o + 2] = raw[row + (x * 3) + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        var index = raw[row + x];
                        // Checks the entry's last byte: a 6-byte palette holds indexes 0 and 1,
                        // and index 2 would need byte 8.
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"palette index {index} out of range");
                        }

                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[(index * 3) + 1];
                        rgba[o + 2] = palette[(index * 3) + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[row + (x * 2)];
                        rgba[o + 3] = raw[row + (x * 2) + 1];
                        break;
                    default:
                        Buffer.BlockCopy(raw, row + (x * 4), rgba, o, 4);
                        break;
                }
            }
        }

        return rgba;
    }

    /// <summary>
    /// The length written counts only the body, while type and body are put in one array so that a
    /// single CRC pass covers both.
    /// </summary>
    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typeAndBody = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        file.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        file.Write(word);
    }

    /// <summary>
    /// Takes one table step per byte, starting from all ones and inverting at the end, as PNG's
    /// CRC-32 demands; both reading and writing depend on it.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the result of pushing the byte n through eight single-bit steps of the reflected
    /// CRC-32 polynomial, which lets Crc handle a whole byte with one lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

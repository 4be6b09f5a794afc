/*
 * Works out text widths by adding up per-character advances taken from a regular and a bold font
 * file. Load parses each file once into a Face: the table directory leads to the header, advance
 * and character map tables, and these are joined into a dictionary from codepoint to advance. The
 * font bytes are not kept after that, and measuring is only lookups and a sum. Advances are stored
 * as shares of the font size, so one dictionary serves all sizes. Pairs of characters are not
 * adjusted for kerning.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hush.Engine.UI;

/// <summary>
/// Measures texts with the advance widths of the TrueType files the window draws with, read from
/// the files themselves, so a headless run lays texts out as the window does (to within the
/// atlas's rounding). A character the font lacks measures as '?', which is what the window draws;
/// the no-break spaces measure as a space, as the window draws them.
/// </summary>
public sealed class TrueTypeTextMeasurer : ITextMeasurer
{
    /// <summary>Lines sit this many font sizes apart, as in the window.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Face _regular;
    private readonly Face _bold;

    private TrueTypeTextMeasurer(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The measurer for two font files; a file that cannot be read as TrueType throws <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeTextMeasurer Load(string regularPath, string boldPath) =>
        new(Face.Read(File.ReadAllBytes(regularPath)), Face.Read(File.ReadAllBytes(boldPath)));

    /// <summary>
    /// The face returns a width for size 1, so advances of 0.5 and 0.6 at size 20 give 22.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => (bold ? _bold : _regular).Measure(text) * fontSize;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>One font's advances as shares of the font size, by codepoint.</summary>
    private sealed class Face
    {
        private static readonly int[] s_noBreakSpaces = [0x00A0, 0x2007, 0x2009, 0x202F];

        private readonly Dictionary<int, float> _advances;
        private readonly float _fallback;

        private Face(Dictionary<int, float> advances)
        {
            _advances = advances;
            // Half the font size stands in when the font lacks even a question mark.
            _fallback = advances.GetValueOrDefault('?', 0.5f);
            // Replaces whatever advances the font gives these characters; a font without a space
            // leaves them as they were read.
            if (advances.TryGetValue(' ', out var space))
            {
                foreach (var blank in s_noBreakSpaces)
                {
                    _advances[blank] = space;
                }
            }
        }

        public float Measure(ReadOnlySpan<char> text)
        {
            var sum = 0f;
            var i = 0;
            while (i < text.Length)
            {
                Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
                // A surrogate pair is consumed as two chars but counted as one character. A lone
                // surrogate decodes to the replacement character, and the minimum of 1 keeps the
                // loop moving.
                i += Math.Max(1, used);
                sum += _advances.TryGetValue(rune.Value, out var advance) ? advance : _fallback;
            }

            return sum;
        }

        public static Face Read(byte[] font)
        {
            var tables = Tables(font);
            var hhea = Table(tables, "hhea");
            var hmtx = Table(tables, "hmtx");
            // A font size is the ascent-to-descent height, as the window's font reader scales it.
            var height = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
            var metrics = U16(font, hhea + 34);
            // Both values are needed below: the height is a divisor, and a metric count of zero
            // would give an index of -1.
            if (height <= 0 || metrics == 0)
            {
                throw new InvalidDataException("the font's hhea table is empty");
            }

            var advances = new Dictionary<int, float>();
            foreach (var (codepoint, glyph) in Glyphs(font, Table(tables, "cmap")))
            {
                // Glyphs beyond the last metric share its advance: with 3 metrics, glyph 10 reads
                // entry 2, at hmtx + 8. Entries are four bytes, the advance first.
                var metric = Math.Min(glyph, metrics - 1);
                // The first glyph listed for a codepoint wins. An advance of 1200 in a height of
                // 2400 is stored as 0.5.
                advances.TryAdd(codepoint, U16(font, hmtx + (4 * metric)) / (float)height);
            }

            return new Face(advances);
        }

        private static Dictionary<string, int> Tables(byte[] font)
        {
            var count = U16(font, 4);
            var tables = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                // Records of 16 bytes follow a 12-byte header. Each holds a tag and, 8 bytes in,
                // the table's offset from the start of the file, so the third record is at 44 and
                // its offset at 52.
                var record = 12 + (16 * i);
                tables[Encoding.ASCII.GetString(font, record, 4)] = (int)U32(font, record + 8);
            }

            return tables;
        }

        private static int Table(Dictionary<string, int> tables, string tag) =>
            tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no {tag} table");

        /// <summary>Codepoint → glyph from the Unicode character map (format 12 where there is one, else 4).</summary>
        private static IEnumerable<(int Codepoint, int Glyph)> Glyphs(byte[] font, int cmap)
        {
            int? best = null;
            var bestFormat = 0;
            var count = U16(font, cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + (8 * i);
                var platform = U16(font, record);
                var encoding = U16(font, record + 2);
                // Subtable offsets count from the start of cmap, not of the file.
                var table = cmap + (int)U32(font, record + 4);
                var format = U16(font, table);
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                // The strict comparison lets format 12 replace format 4, while the first of two
                // equal formats stays.
                if (unicode && format is 4 or 12 && format > bestFormat)
                {
                    best = table;
                    bestFormat = format;
                }
            }

            if (best is not { } at)
            {
                throw new InvalidDataException("the font has no Unicode character map");
            }

            return bestFormat == 12 ? Format12(font, at) : Format4(font, at);
        }

        private static IEnumerable<(int, int)> Format12(byte[] font, int table)
        {
            var groups = U32(font, table + 12);
            for (var g = 0; g < groups; g++)
            {
                var group = table + 16 + (12 * g);
                var first = U32(font, group);
                var last = U32(font, group + 4);
                var glyph = U32(font, group + 8);
                // Glyphs run in step with codepoints: a group from 65 with first glyph 36 maps 67
                // to 38. The upper limit also ends the loop when a group claims a range past the
                // last Unicode codepoint.
                for (var c = first; c <= last && c <= 0x10FFFF; c++)
                {
                    yield return ((int)c, (int)(glyph + (c - first)));
                }
            }
        }

        private static IEnumerable<(int, int)> Format4(byte[] font, int table)
        {
            // The field holds twice the segment count. Four parallel arrays follow, with two
            // padding bytes after the first; for 3 segments they begin at 14, 22, 28 and 34 from
            // the table's start.
            var segments = U16(font, table + 6) / 2;
            var ends = table + 14;
            var starts = ends + (2 * segments) + 2;
            var deltas = starts + (2 * segments);
            var offsets = deltas + (2 * segments);
            for (var s = 0; s < segments; s++)
            {
                var end = U16(font, ends + (2 * s));
                var start = U16(font, starts + (2 * s));
                var delta = (short)U16(font, deltas + (2 * s));
                var rangeOffset = U16(font, offsets + (2 * s));
                // 0xFFFF is left out because it marks the closing segment and is not a character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    // Without a range offset the glyph is the codepoint plus delta, modulo 65536:
                    // 65 with delta -29 gives 36. Otherwise the offset counts from its own slot in
                    // the offsets array, so the slot's position is part of the address.
                    var glyph = rangeOffset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(font, offsets + (2 * s) + rangeOffset + (2 * (c - start)));
                    // A zero read from the glyph array means no glyph, so delta must not turn it
                    // into one.
                    if (rangeOffset != 0 && glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }

                    // Unmapped characters are left out, so that Measure uses the fallback width
                    // for them.
                    if (glyph != 0)
                    {
                        yield return (c, glyph);
                    }
                }
            }
        }

        /// <summary>
        /// TrueType numbers are big-endian on every machine. Callers cast to short where a field is
        /// signed, as with ascent, descent and delta.
        /// </summary>
        private static int U16(byte[] font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at, 2));

        private static uint U32(byte[] font, int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at, 4));
    }
}

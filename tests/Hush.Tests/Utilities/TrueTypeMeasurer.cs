/*
 * Measures text without a window by parsing TrueType files. Each Face reads its file once, in its
 * constructor: the table directory leads to the font's height, the advance widths and the
 * character map. Measuring then needs only lookups: character to glyph, glyph to advance, and the
 * sum scaled to the font size. Regular and bold are separate faces, chosen per call.
 */
using System.Buffers.Binary;
using System.Text;
using Hush.Engine.UI;

namespace Hush.Tests.Utilities;

/// <summary>
/// Text metrics read straight from the shipped TrueType fonts (character map and advance widths),
/// scaled as the window's font reader scales them (a font size is the ascent-to-descent height),
/// so headless layouts measure what the window draws.
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    private readonly Face _regular;
    private readonly Face _bold;

    public TrueTypeMeasurer(string regularPath, string boldPath)
    {
        _regular = new Face(File.ReadAllBytes(regularPath));
        _bold = new Face(File.ReadAllBytes(boldPath));
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => (bold ? _bold : _regular).Measure(text, fontSize);

    /// <summary>As the window's: lines 1.2 sizes apart.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private sealed class Face
    {
        private readonly Dictionary<int, int> _glyphOf = new();
        /// <summary>
        /// Advance widths in font units, indexed by glyph. It may be shorter than the number of
        /// glyphs, which Measure allows for.
        /// </summary>
        private readonly ushort[] _advances;
        private readonly float _height;

        public Face(byte[] file)
        {
            var tables = new Dictionary<string, int>(StringComparer.Ordinal);
            var count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                // The directory starts after a 12-byte header, with 16 bytes per table: the tag
                // first and the table's offset in the file 8 bytes in. Numbers are big-endian
                // throughout.
                var at = 12 + (i * 16);
                tables[Encoding.ASCII.GetString(file, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8));
            }

            var hhea = tables["hhea"];
            var ascent = (short)BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hhea + 4));
            var descent = (short)BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hhea + 6));
            // Descent is normally negative, so subtracting it adds the part below the baseline:
            // 900 and -300 give 1200.
            _height = ascent - descent;
            var metrics = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hhea + 34));
            var hmtx = tables["hmtx"];
            _advances = new ushort[metrics];
            for (var i = 0; i < metrics; i++)
            {
                // Entries are 4 bytes apart because each advance is followed by a side bearing,
                // which is skipped.
                _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hmtx + (i * 4)));
            }

            ReadCharacterMap(file, tables["cmap"]);
        }

        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            var units = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                // A character the map lacks yields 0, the font's missing glyph, and is measured
                // with that glyph's width.
                var glyph = _glyphOf.GetValueOrDefault(rune.Value);
                // Glyphs past the end of the list share the last advance, as fonts store one width
                // for a trailing run of equal ones.
                units += _advances[Math.Min(glyph, _advances.Length - 1)];
            }

            // With a height of 1200 units, text 600 units wide at size 20 measures 600 * 20 / 1200
            // = 10.
            return units * fontSize / _height;
        }

        /// <summary>The Unicode map of format 4 (the basic plane, which holds every character the game shows).</summary>
        private void ReadCharacterMap(byte[] file, int cmap)
        {
            var subtables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(cmap + 2));
            for (var s = 0; s < subtables; s++)
            {
                var entry = cmap + 4 + (s * 8);
                var platform = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(entry));
                var encoding = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(entry + 2));
                var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(entry + 4));
                // The subtable must have format 4 in either case; then platform 3 needs encoding
                // 1, while platform 0 is taken with any encoding.
                if (BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at)) != 4 || !(platform == 3 && encoding == 1 || platform == 0))
                {
                    continue;
                }

                var segments = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 6)) / 2;
                var ends = at + 14;
                // The extra 2 steps over a padding field between the end codes and the start
                // codes.
                var starts = ends + (segments * 2) + 2;
                var deltas = starts + (segments * 2);
                var offsets = deltas + (segments * 2);
                for (var i = 0; i < segments; i++)
                {
                    int U16(int table) => BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(table + (i * 2)));
                    var end = U16(ends);
                    var start = U16(starts);
                    var delta = (short)U16(deltas);
                    var offset = U16(offsets);
                    // The code 0xFFFF only closes the segment list and is left out. Counting in an
                    // int lets the loop pass that value without wrapping round.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph;
                        if (offset == 0)
                        {
                            // The sum is taken modulo 65536, so a delta may point backwards: 65
                            // with -29 gives glyph 36.
                            glyph = (c + delta) & 0xFFFF;
                        }
                        else
                        {
                            // The offset counts from the position of its own entry in the offsets
                            // table, which is why that entry's address is part of the sum.
                            var g = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(offsets + (i * 2) + offset + ((c - start) * 2)));
                            // Zero means no glyph and must stay zero; adding the delta would turn
                            // it into some other glyph.
                            glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                        }

                        _glyphOf[c] = glyph;
                    }
                }

                // The first suitable subtable is enough. If none is found, the map stays empty and
                // all text is measured with glyph 0.
                return;
            }
        }
    }
}

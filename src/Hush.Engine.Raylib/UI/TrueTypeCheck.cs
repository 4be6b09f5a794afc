using System.Buffers.Binary;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>
/// Looks at a font file's table directory before raylib's font reader sees it: that reader trusts
/// the file and reads past the end of one that is cut short or is not a font at all. A file passes
/// when its header names a TrueType or OpenType font and every table it lists, the ones a font
/// cannot do without among them, lies inside the file.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] s_required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    public static bool IsPlausible(ReadOnlySpan<byte> file, out string reason)
    {
        reason = string.Empty;
        if (file.Length < 12)
        {
            reason = "too short to be a font";
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            reason = "not a TrueType or OpenType font";
            return false;
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || 12 + (16 * count) > file.Length)
        {
            reason = "its table directory is cut short";
            return false;
        }

        var found = 0;
        var glyphs = false;
        for (var i = 0; i < count; i++)
        {
            var entry = file.Slice(12 + (16 * i), 16);
            var name = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)file.Length)
            {
                reason = $"its {name.Trim()} table runs past the end of the file";
                return false;
            }

            if (Array.IndexOf(s_required, name) >= 0)
            {
                found++;
            }

            glyphs |= name is "glyf" or "CFF ";
        }

        if (found < s_required.Length || !glyphs)
        {
            reason = "tables a font needs are missing";
            return false;
        }

        return true;
    }
}

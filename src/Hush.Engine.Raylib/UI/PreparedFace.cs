using Raylib_cs;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>A font face read and rasterised, waiting for the window to make its atlas a texture; or why it could not be.</summary>
internal sealed unsafe class PreparedFace
{
    /// <summary>Pixels around each glyph in the atlas, so filtering never bleeds a neighbour in (raylib's own default).</summary>
    public const int GlyphPadding = 4;

    public PreparedFace(string name, int size)
    {
        Name = name;
        Size = size;
    }

    public string Name { get; }

    public int Size { get; }

    /// <summary>The error to log when the face is finished, instead of a face.</summary>
    public string? Error { get; set; }

    public GlyphInfo* Glyphs { get; set; }

    public Rectangle* Recs { get; set; }

    public int Count { get; set; }

    public Image Atlas { get; set; }

    /// <summary>Frees what was made, when no face will own it.</summary>
    public void Release()
    {
        if (Glyphs != null)
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Glyphs = null;
        }

        if (Recs != null)
        {
            Raylib.MemFree(Recs);
            Recs = null;
        }

        if (Atlas.Data != null)
        {
            Raylib.UnloadImage(Atlas);
            Atlas = default;
        }
    }
}

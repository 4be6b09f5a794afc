using System.Text;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>
/// One loaded font (an atlas of glyphs at <see cref="BaseSize"/> pixels) with our own glyph lookup,
/// so measuring and drawing agree to the pixel and neither searches the glyph list. A codepoint the
/// font lacks is drawn as '?', as raylib does, so a missing character shows rather than vanishing.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int DirectLimit = 0x600;

    /// <summary>No-break space, figure space, thin space, narrow no-break space.</summary>
    private static readonly int[] s_noBreakSpaces = [0x00A0, 0x2007, 0x2009, 0x202F];

    private readonly int[] _direct = new int[DirectLimit];
    private readonly Dictionary<int, int> _others = new();
    private readonly float[] _advance;
    private Font _font;
    private int _fallback;

    private FontFace(Font font, bool owned, string name)
    {
        _font = font;
        IsOwned = owned;
        Name = name;
        Array.Fill(_direct, -1);
        _advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (_advance[i] <= 0f)
            {
                // Asked for but not in the font: raylib keeps an empty glyph; it is shown as '?' instead.
                continue;
            }

            if (g.Value >= 0 && g.Value < DirectLimit)
            {
                if (_direct[g.Value] < 0)
                {
                    _direct[g.Value] = i;
                }
            }
            else
            {
                _others.TryAdd(g.Value, i);
            }
        }

        _fallback = Math.Max(0, IndexOf('?'));

        // raylib rasterises no glyph for the no-break spaces (they have no outline) and leaves them
        // empty; they are spaces that keep words together (French "tous !", "5 s"), drawn as one.
        var space = Has(' ') ? IndexOf(' ') : -1;
        foreach (var blank in s_noBreakSpaces)
        {
            if (space < 0 || Has(blank))
            {
                continue;
            }

            if (blank < DirectLimit)
            {
                _direct[blank] = space;
            }
            else
            {
                _others[blank] = space;
            }
        }
    }

    public string Name { get; }

    /// <summary>False for raylib's built-in font (the fallback), which raylib itself owns.</summary>
    public bool IsOwned { get; }

    /// <summary>raylib's font, for text drawn into pictures outside the interface.</summary>
    public Font Font => _font;

    public int BaseSize => _font.BaseSize;

    public int Padding => _font.GlyphPadding;

    public uint TextureId => _font.Texture.Id;

    public int TextureWidth => _font.Texture.Width;

    public int TextureHeight => _font.Texture.Height;

    /// <summary>
    /// Loads a TrueType file with the given codepoints; a missing or damaged file logs one error
    /// naming it and gives raylib's built-in font instead.
    /// </summary>
    public static FontFace Load(string path, string shownPath, int size, int[] codepoints) =>
        Finish(Prepare(path, shownPath, size, codepoints));

    /// <summary>
    /// Reads the file and rasterises its glyphs into an atlas picture: work without a window, so it
    /// may run on any thread while the window opens. <see cref="Finish"/> makes the face.
    /// </summary>
    public static PreparedFace Prepare(string path, string shownPath, int size, int[] codepoints)
    {
        var prepared = new PreparedFace(Path.GetFileNameWithoutExtension(path), size);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            prepared.Error = $"Font: cannot read {shownPath} ({e.Message}); texts use the built-in font";
            return prepared;
        }

        if (!TrueTypeCheck.IsPlausible(bytes, out var reason))
        {
            prepared.Error = $"Font: {shownPath} is damaged ({reason}); texts use the built-in font";
            return prepared;
        }

        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".ttf" or ".otf")
        {
            using (RaylibLog.Quiet())
            {
                fixed (byte* data = bytes)
                fixed (int* cps = codepoints)
                {
                    prepared.Glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
                    if (prepared.Glyphs != null)
                    {
                        Rectangle* recs = null;
                        prepared.Atlas = Raylib.GenImageFontAtlas(prepared.Glyphs, &recs, codepoints.Length, size, PreparedFace.GlyphPadding, 0);
                        prepared.Recs = recs;
                        prepared.Count = codepoints.Length;
                    }
                }
            }
        }

        if (prepared.Glyphs == null || prepared.Count == 0 || prepared.Atlas.Data == null)
        {
            prepared.Release();
            prepared.Error = $"Font: {shownPath} is damaged or not a font this build reads; texts use the built-in font";
        }

        return prepared;
    }

    /// <summary>The face from a prepared atlas, on the window's thread (its texture goes to the GPU); a failed preparation logs its error and gives the built-in font.</summary>
    public static FontFace Finish(PreparedFace prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Error is { } error)
        {
            Log.Error(error);
            return BuiltIn();
        }

        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        prepared.Atlas = default;
        if (texture.Id == 0)
        {
            prepared.Release();
            Log.Error($"Font: the atlas of {prepared.Name} could not be made a texture; texts use the built-in font");
            return BuiltIn();
        }

        var font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = PreparedFace.GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        // The font owns them now.
        prepared.Glyphs = null;
        prepared.Recs = null;

        // Mipmaps keep small texts smooth when the atlas is drawn smaller than its size.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true, prepared.Name);
    }

    public static FontFace BuiltIn() => new(Raylib.GetFontDefault(), owned: false, "built-in");

    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < DirectLimit)
        {
            var i = _direct[codepoint];
            return i >= 0 ? i : _fallback;
        }

        return _others.TryGetValue(codepoint, out var j) ? j : _fallback;
    }

    public bool Has(int codepoint) =>
        (uint)codepoint < DirectLimit ? _direct[codepoint] >= 0 : _others.ContainsKey(codepoint);

    /// <summary>Pen advance of a glyph in atlas pixels.</summary>
    public float Advance(int index) => _advance[index];

    public GlyphInfo Glyph(int index) => _font.Glyphs[index];

    public Rectangle Rect(int index) => _font.Recs[index];

    /// <summary>Width of a line of text at <paramref name="fontSize"/>, pen advances summed.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var sum = 0f;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += Math.Max(1, used);
            sum += _advance[IndexOf(rune.Value)];
        }

        return sum * fontSize / _font.BaseSize;
    }

    public void Dispose()
    {
        if (IsOwned && _font.Texture.Id != 0)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }
}

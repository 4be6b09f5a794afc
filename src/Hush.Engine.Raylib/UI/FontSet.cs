namespace Hush.Engine.RaylibBackend.UI;

/// <summary>
/// The interface's fonts: DejaVu Sans and DejaVu Sans Bold from content/Fonts, loaded once with
/// every character the game can show. A file that cannot be loaded gives raylib's built-in font
/// (and one error naming it).
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularPath = "Fonts/DejaVuSans.ttf";
    public const string BoldPath = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Atlas size in pixels: large enough for titles, mipmapped for small texts.</summary>
    public const int AtlasSize = 72;

    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace For(bool bold) => bold ? Bold : Regular;

    public static FontSet Load(ContentRoot root)
    {
        var codepoints = FontCharacters.Collect(root);
        return new FontSet(LoadOne(root, RegularPath, codepoints), LoadOne(root, BoldPath, codepoints));
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static FontFace LoadOne(ContentRoot root, string path, int[] codepoints)
    {
        var full = root.Resolve(path, out var refusal);
        if (full is null)
        {
            Log.Error($"Font: {refusal}; texts use the built-in font");
            return FontFace.BuiltIn();
        }

        return FontFace.Load(full, root.Display(full), AtlasSize, codepoints);
    }
}

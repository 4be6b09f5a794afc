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

    public static FontSet Load(ContentRoot root) => Finish(Prepare(root));

    /// <summary>Both faces read and rasterised (no window needed: any thread, while the window opens).</summary>
    public static (PreparedFace Regular, PreparedFace Bold) Prepare(ContentRoot root)
    {
        var codepoints = FontCharacters.Collect(root);
        return (PrepareOne(root, RegularPath, codepoints), PrepareOne(root, BoldPath, codepoints));
    }

    /// <summary>The set from prepared faces, on the window's thread.</summary>
    public static FontSet Finish((PreparedFace Regular, PreparedFace Bold) prepared) =>
        new(FontFace.Finish(prepared.Regular), FontFace.Finish(prepared.Bold));

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static PreparedFace PrepareOne(ContentRoot root, string path, int[] codepoints)
    {
        var full = root.Resolve(path, out var refusal);
        if (full is null)
        {
            return new PreparedFace(Path.GetFileNameWithoutExtension(path), AtlasSize) { Error = $"Font: {refusal}; texts use the built-in font" };
        }

        return FontFace.Prepare(full, root.Display(full), AtlasSize, codepoints);
    }
}

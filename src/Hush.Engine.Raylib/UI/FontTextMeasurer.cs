using Hush.Engine.UI;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>Measures texts with the fonts they are drawn with, so the layout matches the pixels.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Lines sit this many font sizes apart; the glyph box (ascent to descent) is one size tall and centred in it.</summary>
    public const float LineSpacing = 1.2f;

    private readonly FontSet _fonts;

    public FontTextMeasurer(FontSet fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => _fonts.For(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}

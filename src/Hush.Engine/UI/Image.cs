namespace Hush.Engine.UI;

/// <summary>A picture or a plain coloured rectangle; a filled image shows a part of itself (a gauge).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge or side the fill starts from; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>How much shows, held between 0 and 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsFinite(value))
            {
                _fillAmount = MathEx.Clamp01(value);
            }
        }
    }

    /// <summary>Direction of a radial sweep.</summary>
    public bool FillClockwise { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The visible part as a fan of points in the rectangle's own space (the first point is the fan's
    /// centre for a radial fill) with their normalised texture coordinates. Returns the point count
    /// (0 when nothing shows); the spans need room for <see cref="ImageFill.MaxPoints"/>.
    /// </summary>
    public int GetFillGeometry(Span<System.Numerics.Vector2> positions, Span<System.Numerics.Vector2> uvs)
    {
        var rect = RectTransform.Rect;
        var amount = Type == ImageType.Filled ? _fillAmount : 1f;
        var method = Type == ImageType.Filled ? FillMethod : FillMethod.Horizontal;
        return ImageFill.Compute(rect, method, FillOrigin, amount, FillClockwise, positions, uvs);
    }
}

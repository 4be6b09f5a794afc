using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// Scales its canvas from the reference screen (1248 × 2688, portrait). The factor blends the width
/// ratio and the height ratio in log space: <see cref="MatchWidthOrHeight"/> 0 follows the width,
/// 1 the height. Changes take effect at once, also at run time.
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    private float _match;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>How the width and height ratios make one factor; <see cref="ScreenMatchMode.Expand"/> ignores <see cref="MatchWidthOrHeight"/>.</summary>
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0f && value.Y > 0f)
            {
                _referenceResolution = value;
            }
        }
    }

    /// <summary>0 matches the width, 1 the height; held between 0 and 1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (float.IsFinite(value))
            {
                _match = MathEx.Clamp01(value);
            }
        }
    }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _scaleFactor = value;
            }
        }
    }

    public float ComputeScaleFactor(ScreenInfo screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return 1f;
        }

        if (ScreenMatchMode == ScreenMatchMode.Expand)
        {
            // The smaller ratio: the whole reference screen fits, and the canvas only ever grows
            // beyond it, so a layout made for the reference holds at any window shape.
            return MathF.Min(screen.Width / _referenceResolution.X, screen.Height / _referenceResolution.Y);
        }

        var logWidth = MathF.Log2(screen.Width / _referenceResolution.X);
        var logHeight = MathF.Log2(screen.Height / _referenceResolution.Y);
        return MathF.Pow(2f, MathEx.LerpUnclamped(logWidth, logHeight, _match));
    }
}

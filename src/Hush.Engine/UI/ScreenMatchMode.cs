namespace Hush.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen's width and height ratios into one factor.</summary>
public enum ScreenMatchMode
{
    /// <summary>A blend of the two ratios in log space, by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the canvas holds the whole reference screen and grows along the longer side.</summary>
    Expand,
}

namespace Hush.Engine;

/// <summary>How a material blends with what is behind it.</summary>
public enum RenderMode
{
    Opaque = 0,

    /// <summary>Pixels whose alpha is below the cutoff are dropped.</summary>
    Cutout = 1,

    /// <summary>Alpha blended, drawn after the opaque objects, far to near.</summary>
    Transparent = 2,

    /// <summary>Added to what is behind (flames, glows).</summary>
    Additive = 3,
}

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>The 3D picture's scale of the window: chosen, or followed from the frame times.</summary>
public enum RenderQuality
{
    /// <summary>Lowered while frames miss 1/60 s, raised again while they keep it.</summary>
    Auto = 0,

    /// <summary>The window's own size.</summary>
    Full = 1,

    /// <summary>Three quarters of it.</summary>
    Balanced = 2,

    /// <summary>Half of it.</summary>
    Fast = 3,
}

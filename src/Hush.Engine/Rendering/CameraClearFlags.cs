namespace Hush.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor = 0,

    /// <summary>Depth only: draws over what cameras before it drew.</summary>
    Depth = 1,

    Nothing = 2,
}

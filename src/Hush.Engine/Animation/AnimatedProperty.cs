namespace Hush.Engine;

/// <summary>What a track drives on its transform, in local space.</summary>
public enum AnimatedProperty
{
    Position = 0,

    /// <summary>Euler angles in degrees, interpolated angle by angle (so a key of 360 spins a full turn).</summary>
    Rotation = 1,
    Scale = 2,
}

namespace Hush.Engine;

public enum ParticleShape
{
    /// <summary>Along the object's forward, spread inside the cone's angle, from a disc of the shape radius.</summary>
    Cone = 0,

    /// <summary>Outwards in every direction from a ball of the shape radius.</summary>
    Sphere = 1,
}

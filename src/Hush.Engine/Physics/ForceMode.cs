namespace Hush.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass units times acceleration, applied over the next fixed step.</summary>
    Force = 0,

    /// <summary>An acceleration applied over the next fixed step, mass ignored.</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum: velocity changes by the vector divided by the mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 3,
}

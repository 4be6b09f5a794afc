namespace Hush.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted (trails of a moving fireball).</summary>
    World = 1,
}

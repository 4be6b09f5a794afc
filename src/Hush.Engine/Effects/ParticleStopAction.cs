namespace Hush.Engine;

/// <summary>What a finished system (not looping, done emitting, no particle left) does to its object.</summary>
public enum ParticleStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}

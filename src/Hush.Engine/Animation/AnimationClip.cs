namespace Hush.Engine;

/// <summary>Keyframed tracks over <see cref="length"/> seconds, looping or holding its last pose, with events.</summary>
public sealed class AnimationClip
{
    public string name = string.Empty;
    public float length = 1f;
    public bool loop;
    public AnimationTrack[] tracks = Array.Empty<AnimationTrack>();
    public AnimationEvent[] events = Array.Empty<AnimationEvent>();
}

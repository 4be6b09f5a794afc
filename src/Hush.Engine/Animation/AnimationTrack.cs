namespace Hush.Engine;

/// <summary>
/// Keys of one property of one transform, found by <see cref="path"/> from the animator's object
/// (names separated by '/'; empty for the animator's own object).
/// </summary>
public sealed class AnimationTrack
{
    public string path = string.Empty;
    public AnimatedProperty property;
    public KeyInterpolation interpolation;
    public AnimationKey[] keys = Array.Empty<AnimationKey>();
}

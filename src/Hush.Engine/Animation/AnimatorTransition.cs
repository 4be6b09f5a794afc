namespace Hush.Engine;

/// <summary>
/// A way out of a state: to the state named <see cref="to"/> when every condition holds and, with
/// <see cref="hasExitTime"/>, once the state's normalised time reached <see cref="exitTime"/>. The
/// new state starts at normalised time <see cref="offset"/> and fades in over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string to = string.Empty;
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
    public float offset;
    public bool canTransitionToSelf;
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
}

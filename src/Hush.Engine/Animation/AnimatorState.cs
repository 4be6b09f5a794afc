namespace Hush.Engine;

/// <summary>
/// A state plays one clip at <see cref="speed"/> (times the float parameter <see cref="speedParameter"/>
/// when named). Its clip time is shifted by <see cref="cycleOffset"/> plus the float parameter
/// <see cref="cycleOffsetParameter"/>, as fractions of the clip, so idle loops can run at different phases.
/// </summary>
public sealed class AnimatorState
{
    public string name = string.Empty;
    public string clip = string.Empty;
    public float speed = 1f;
    public string speedParameter = string.Empty;
    public float cycleOffset;
    public string cycleOffsetParameter = string.Empty;
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();
}

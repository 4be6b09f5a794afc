namespace Hush.Engine;

/// <summary>
/// At <see cref="time"/> seconds into its clip, calls the method named <see cref="function"/> on every
/// component of the animator's object that has one: without argument, or with the float, int, string
/// or this event, by the method's parameter.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = string.Empty;
    public float floatParameter;
    public int intParameter;
    public string stringParameter = string.Empty;
}

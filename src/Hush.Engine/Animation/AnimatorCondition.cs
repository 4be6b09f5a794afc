namespace Hush.Engine;

/// <summary>One test of a parameter: all of a transition's conditions must hold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode;
    public float threshold;
}

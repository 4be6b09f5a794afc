namespace Hush.Engine;

/// <summary>One source of a <see cref="PositionConstraint"/>: a transform and its weight.</summary>
public sealed class ConstraintSource
{
    public Transform? sourceTransform;
    public float weight = 1f;

    public ConstraintSource()
    {
    }

    public ConstraintSource(Transform source, float weight = 1f)
    {
        sourceTransform = source;
        this.weight = weight;
    }
}

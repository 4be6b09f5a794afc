using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// While active, puts its object at the weighted average of its sources' positions (plus an offset),
/// after every frame's updates. Destroyed sources and sources of weight 0 or less are left out; with no
/// source left the object stays where it is.
/// </summary>
public sealed class PositionConstraint : Component
{
    public bool constraintActive;

    /// <summary>1 follows fully; less blends from <see cref="translationAtRest"/>.</summary>
    public float weight = 1f;
    public Vector3 translationOffset;
    public Vector3 translationAtRest;
    public List<ConstraintSource> sources = new();

    public int SourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(source);
        return sources.Count - 1;
    }

    public void RemoveSource(int index)
    {
        if ((uint)index < (uint)sources.Count)
        {
            sources.RemoveAt(index);
        }
    }

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources[index] = source;
    }

    /// <summary>The weighted average of the live sources; false when there is none.</summary>
    public bool TryGetTarget(out Vector3 target)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var s in sources)
        {
            if (s is null || s.sourceTransform == null || !(s.weight > 0f) || !float.IsFinite(s.weight))
            {
                continue;
            }

            sum += s.sourceTransform!.Position * s.weight;
            total += s.weight;
        }

        target = total > 0f ? (sum / total) + translationOffset : Vector3.Zero;
        return total > 0f;
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<EffectsSystem>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<EffectsSystem>().Remove(this);

    internal void Apply()
    {
        if (!constraintActive || !TryGetTarget(out var target))
        {
            return;
        }

        var w = Math.Clamp(weight, 0f, 1f);
        Transform.Position = w >= 1f ? target : Vector3.Lerp(translationAtRest, target, w);
    }
}

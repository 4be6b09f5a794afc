using System.Numerics;

namespace Hush.Engine;

/// <summary>A value at a time of its clip, in seconds.</summary>
public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
}

using System.Numerics;

namespace Hush.Engine;

/// <summary>One point of a solid contact. The normal points from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

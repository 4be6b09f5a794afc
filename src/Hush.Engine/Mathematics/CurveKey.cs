namespace Hush.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes that arrive and leave.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

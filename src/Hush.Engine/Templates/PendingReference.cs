namespace Hush.Engine;

/// <summary>A reference read from a file, checked against the finished shape once the whole file is read.</summary>
internal sealed record PendingReference(ReferenceValue Value, string Path, string? ComponentName, Type FieldType, string JsonPath);

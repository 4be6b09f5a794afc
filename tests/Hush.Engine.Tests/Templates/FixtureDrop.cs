namespace Hush.Engine.Tests.Templates;

/// <summary>A positional record: no parameterless constructor.</summary>
public sealed record FixtureDrop(string Item, int Count);

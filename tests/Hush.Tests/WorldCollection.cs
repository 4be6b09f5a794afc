namespace Hush.Tests;

/// <summary>Tests that reset the world share its statics, so they run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}

namespace Hush.Engine.Tests.Loading;

/// <summary>A resource kind of the tests' own, read by <see cref="FixtureBlobLoader"/>.</summary>
public sealed class FixtureBlob(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes;
}

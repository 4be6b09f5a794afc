namespace Hush.Engine.Tests.Loading;

/// <summary>Reads .blob files; a file that starts with "!" makes it throw, as a faulty loader would.</summary>
public sealed class FixtureBlobLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".blob"];

    public Type ResourceType => typeof(FixtureBlob);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        return bytes.Length > 0 && bytes[0] == '!' ? throw new InvalidOperationException("corrupt blob") : new FixtureBlob(bytes);
    }
}

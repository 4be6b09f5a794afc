/*
 * Load reads the whole file anew on each call and caches nothing; an I/O failure reaches the
 * caller as an exception.
 */
namespace Hush.Engine;

/// <summary>Reads .json and .txt files as text.</summary>
internal sealed class TextAssetLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".json", ".txt"];

    public Type ResourceType => typeof(TextAsset);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file) => new TextAsset(file.Name, file.Path, File.ReadAllText(file.FullPath));
}

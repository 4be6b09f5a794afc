namespace Hush.Engine;

/// <summary>
/// Reads one kind of resource from its files. Registered once with
/// <see cref="Resources.RegisterLoader"/>; the window and sound backends add theirs (textures,
/// audio clips) the same way.
/// </summary>
public interface IResourceLoader
{
    /// <summary>The type of what <see cref="Load"/> returns; a request for it or a base of it uses this loader.</summary>
    Type ResourceType { get; }

    /// <summary>File extensions this loader reads, with the dot, tried in order (".json").</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Reads the file; on a fault, logs it (naming <see cref="ResourceFile.DisplayPath"/>) and returns null.</summary>
    object? Load(ResourceFile file);
}

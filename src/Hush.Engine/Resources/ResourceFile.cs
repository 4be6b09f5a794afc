namespace Hush.Engine;

/// <summary>What a loader is handed: the resource path, the file on disk, and the resources it may load more from.</summary>
/// <param name="Resources">The resources the load came through, for loaders that load others (nested templates).</param>
/// <param name="Path">The resource path without extension ("Maps/Map0").</param>
/// <param name="FullPath">The file's absolute path, already confined to the content root.</param>
/// <param name="DisplayPath">How messages name the file ("content/Maps/Map0.json").</param>
public sealed record ResourceFile(Resources Resources, string Path, string FullPath, string DisplayPath)
{
    /// <summary>The resource's own name: the file name without extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(FullPath);
}

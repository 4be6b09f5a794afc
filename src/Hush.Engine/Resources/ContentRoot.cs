namespace Hush.Engine;

/// <summary>
/// The folder resources are loaded from. Every path handed to it is confined to it: absolute
/// paths, paths that climb out with "..", and symbolic links that lead outside are refused.
/// </summary>
public sealed class ContentRoot
{
    public const string FolderName = "content";
    private const string RepositoryMarker = "Hush.sln";
    private static readonly Lazy<ContentRoot> s_default = new(() => Locate());

    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        FullPath = RealPath(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));
        DisplayName = Path.GetFileName(FullPath);
    }

    /// <summary>The content root found from the running executable, located once per process.</summary>
    public static ContentRoot Default => s_default.Value;

    /// <summary>The resolved absolute path of the root, symbolic links followed.</summary>
    public string FullPath { get; }

    /// <summary>The root's own folder name, which starts every file name shown in messages.</summary>
    public string DisplayName { get; }

    public bool Exists => Directory.Exists(FullPath);

    /// <summary>
    /// Walks up from <paramref name="startDirectory"/> (the application's base directory by
    /// default) to the repository's content folder, so edits show without a rebuild; without a
    /// repository above, the copy next to the executable.
    /// </summary>
    public static ContentRoot Locate(string? startDirectory = null)
    {
        var start = Path.GetFullPath(startDirectory ?? AppContext.BaseDirectory);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker)) && Directory.Exists(candidate))
            {
                return new ContentRoot(candidate);
            }
        }

        var copy = Path.Combine(start, FolderName);
        if (!Directory.Exists(copy))
        {
            Log.Error($"content folder not found: no repository above {start} and no {FolderName}/ next to the executable");
        }

        return new ContentRoot(copy);
    }

    /// <summary>
    /// The absolute path a resource path names, or null (with the reason) when it is refused.
    /// The path uses '/' between folders; an empty path names the root itself.
    /// </summary>
    public string? Resolve(string path, out string? refusal)
    {
        refusal = null;
        var normal = path.Replace('\\', '/');
        if (Path.IsPathRooted(normal) || normal.StartsWith('/'))
        {
            refusal = $"resource path \"{path}\" refused: absolute paths are not allowed, paths are relative to {DisplayName}/";
            return null;
        }

        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(FullPath, normal)));
        if (!IsInside(full))
        {
            refusal = $"resource path \"{path}\" refused: it leaves the content root {DisplayName}/";
            return null;
        }

        return full;
    }

    /// <summary>
    /// Checks that an existing file or folder really lies inside the root once every symbolic
    /// link on its way is followed.
    /// </summary>
    public bool IsReallyInside(string fullPath, string shownPath, out string? refusal)
    {
        refusal = null;
        if (IsInside(RealPath(fullPath)))
        {
            return true;
        }

        refusal = $"resource path \"{shownPath}\" refused: a link leads out of the content root {DisplayName}/";
        return false;
    }

    /// <summary>The root-relative path with '/' separators.</summary>
    public string Relative(string fullPath)
    {
        var relative = Path.GetRelativePath(FullPath, fullPath).Replace(Path.DirectorySeparatorChar, '/');
        return relative == "." ? string.Empty : relative;
    }

    /// <summary>How a file under the root is named in messages: "content/Maps/Map0.json".</summary>
    public string Display(string fullPath) => DisplayName + "/" + Relative(fullPath);

    private bool IsInside(string full) =>
        string.Equals(full, FullPath, StringComparison.Ordinal)
        || full.StartsWith(FullPath + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link along it followed, as far as the parts exist.</summary>
    private static string RealPath(string path, int depth = 0)
    {
        if (depth > 32)
        {
            // A loop of links: keep the path as it is, which then fails to load as missing.
            return path;
        }

        var root = Path.GetPathRoot(path) ?? string.Empty;
        var current = root;
        var parts = path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null)
                {
                    next = RealPath(Path.GetFullPath(target.FullName), depth + 1);
                }
            }

            current = next;
        }

        return current;
    }
}

namespace Hush.Engine;

/// <summary>
/// Resources under one content root, loaded by path without extension ("Maps/Map0" is
/// content/Maps/Map0.json) or by folder, through the loader registered for the requested type.
/// What is loaded stays cached by path for the run. Paths never leave the root.
/// </summary>
public sealed class Resources
{
    private static readonly object s_gate = new();
    private static readonly List<IResourceLoader> s_loaders = [new TextAssetLoader(), new TemplateResourceLoader(), new AudioClipLoader(), new UI.SpriteLoader(), new Texture2DLoader()];

    private readonly Dictionary<(IResourceLoader Loader, string File), object> _cache = new();
    private readonly Dictionary<(IResourceLoader Loader, string File), WeakReference<object>> _released = new();
    private readonly HashSet<(IResourceLoader Loader, string File)> _loading = new();
    private readonly Dictionary<(IResourceLoader Loader, string File), string> _failed = new();

    public Resources(ContentRoot root) => Root = root;

    public ContentRoot Root { get; }

    /// <summary>Number of resources held by the cache.</summary>
    public int CachedCount => _cache.Count;

    /// <summary>Adds a loader for a kind of resource; it replaces an earlier loader of the same type.</summary>
    public static void RegisterLoader(IResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_gate)
        {
            s_loaders.RemoveAll(l => l.ResourceType == loader.ResourceType);
            s_loaders.Add(loader);
        }
    }

    /// <summary>Whether some registered loader gives resources a field of this type can hold.</summary>
    public static bool CanLoad(Type type) => LoadersFor(type).Length > 0;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>; null when absent, refused or faulty.</summary>
    public T? Load<T>(string path)
        where T : class => Load(typeof(T), path) as T;

    public object? Load(Type type, string path)
    {
        var full = ResolveFile(path);
        if (full is null)
        {
            return null;
        }

        var relative = Root.Relative(full);
        foreach (var loader in LoadersFor(type))
        {
            foreach (var extension in loader.Extensions)
            {
                var key = (loader, relative + extension);
                if (TryCached(key, out var cached))
                {
                    return cached;
                }

                var file = full + extension;
                if (File.Exists(file))
                {
                    return LoadFile(loader, key.Item2, file, path);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Every resource of type <typeparamref name="T"/> in <paramref name="folder"/> and its
    /// subfolders, keyed by its name (the file name without extension). Files are taken in
    /// path order, so a later duplicate name replaces an earlier one.
    /// </summary>
    public Dictionary<string, T> LoadAll<T>(string folder)
        where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var full = Root.Resolve(folder, out var refusal);
        if (full is null)
        {
            Log.Error(refusal!);
            return result;
        }

        if (!Directory.Exists(full))
        {
            return result;
        }

        if (!Root.IsReallyInside(full, folder, out refusal))
        {
            Log.Error(refusal!);
            return result;
        }

        var loaders = LoadersFor(typeof(T));
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        var files = Directory.EnumerateFiles(full, "*", options).ToList();
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var loader = LoaderForExtension(loaders, Path.GetExtension(file));
            if (loader is null)
            {
                continue;
            }

            var relative = Root.Relative(file);
            if (!Root.IsReallyInside(file, relative, out refusal))
            {
                Log.Error(refusal!);
                continue;
            }

            var key = (loader, relative);
            if ((TryCached(key, out var loaded) ? loaded : LoadFile(loader, relative, file, relative)) is T resource)
            {
                result[Path.GetFileNameWithoutExtension(file)] = resource;
            }
        }

        return result;
    }

    /// <summary>
    /// Whether a file a loader for <paramref name="type"/> reads exists at <paramref name="path"/>,
    /// inside the root; a refused path gives the reason instead. Nothing is loaded.
    /// </summary>
    public bool Exists(Type type, string path, out string? refusal)
    {
        var full = Root.Resolve(path ?? string.Empty, out refusal);
        if (full is null || string.Equals(full, Root.FullPath, StringComparison.Ordinal))
        {
            refusal ??= $"resource path \"{path}\" refused: it names the content root itself, not a resource";
            return false;
        }

        foreach (var loader in LoadersFor(type))
        {
            foreach (var extension in loader.Extensions)
            {
                if (File.Exists(full + extension))
                {
                    return Root.IsReallyInside(full + extension, path!, out refusal);
                }
            }
        }

        return false;
    }

    /// <summary>True while the resource at <paramref name="path"/> is being loaded as a <paramref name="type"/>: a load that reaches it again is a cycle.</summary>
    public bool IsLoading(Type type, string path)
    {
        var full = Root.Resolve(path, out _);
        if (full is null)
        {
            return false;
        }

        var relative = Root.Relative(full);
        foreach (var (loader, file) in _loading)
        {
            if (type.IsAssignableFrom(loader.ResourceType) && StripExtension(file) == relative)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lets go of cached resources; those still referenced elsewhere come back as the same instance on the next load.</summary>
    public void UnloadUnused()
    {
        foreach (var (key, value) in _cache)
        {
            _released[key] = new WeakReference<object>(value);
        }

        _cache.Clear();
        foreach (var key in _released.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList())
        {
            _released.Remove(key);
        }
    }

    private string? ResolveFile(string path)
    {
        var full = Root.Resolve(path ?? string.Empty, out var refusal);
        if (full is null)
        {
            Log.Error(refusal!);
            return null;
        }

        if (string.Equals(full, Root.FullPath, StringComparison.Ordinal))
        {
            Log.Error($"resource path \"{path}\" refused: it names the content root itself, not a resource");
            return null;
        }

        return full;
    }

    private bool TryCached((IResourceLoader, string) key, out object? resource)
    {
        if (_cache.TryGetValue(key, out resource))
        {
            return true;
        }

        if (_released.Remove(key, out var weak) && weak.TryGetTarget(out var alive))
        {
            _cache[key] = alive;
            resource = alive;
            return true;
        }

        resource = null;
        return false;
    }

    private object? LoadFile(IResourceLoader loader, string relativeFile, string fullFile, string shownPath)
    {
        if (!Root.IsReallyInside(fullFile, shownPath, out var refusal))
        {
            Log.Error(refusal!);
            return null;
        }

        var key = (loader, relativeFile);
        var display = Root.Display(fullFile);
        if (!_loading.Add(key))
        {
            Log.Error($"{display}: loads itself (a cycle of references)");
            return null;
        }

        // A file that failed is not read again while it stays the same: its faults are logged once a run.
        if (_failed.TryGetValue(key, out var failedAs) && Stamp(fullFile) is { } now && now == failedAs)
        {
            _loading.Remove(key);
            return null;
        }

        var loaded = false;
        try
        {
            var resource = loader.Load(new ResourceFile(this, StripExtension(relativeFile), fullFile, display));
            if (resource is null)
            {
                return null;
            }

            if (!loader.ResourceType.IsInstanceOfType(resource))
            {
                Log.Error($"{display}: the {loader.ResourceType.Name} loader returned a {resource.GetType().Name}");
                return null;
            }

            _cache[key] = resource;
            loaded = true;
            return resource;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Error($"{display}: could not be read: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            // A loader's own fault must not take the game down with it.
            Log.Exception(e, $"{display}: the {loader.ResourceType.Name} loader failed");
            return null;
        }
        finally
        {
            _loading.Remove(key);
            if (loaded)
            {
                _failed.Remove(key);
            }
            else if (Stamp(fullFile) is { } stamp)
            {
                _failed[key] = stamp;
            }
        }
    }

    /// <summary>What the file holds now, to tell a changed file from the one that failed; null when it cannot be read.</summary>
    private static string? Stamp(string fullFile)
    {
        try
        {
            return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(fullFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static IResourceLoader[] LoadersFor(Type type)
    {
        lock (s_gate)
        {
            return s_loaders.Where(l => type.IsAssignableFrom(l.ResourceType)).ToArray();
        }
    }

    private static IResourceLoader? LoaderForExtension(IResourceLoader[] loaders, string extension)
    {
        foreach (var loader in loaders)
        {
            foreach (var e in loader.Extensions)
            {
                if (string.Equals(e, extension, StringComparison.OrdinalIgnoreCase))
                {
                    return loader;
                }
            }
        }

        return null;
    }

    private static string StripExtension(string relativeFile)
    {
        var extension = Path.GetExtension(relativeFile);
        return extension.Length == 0 ? relativeFile : relativeFile[..^extension.Length];
    }
}

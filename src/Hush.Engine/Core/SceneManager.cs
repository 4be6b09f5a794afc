namespace Hush.Engine;

/// <summary>
/// The active scene and the persistent one. A load is carried out at the end of the frame it was
/// asked for: every root of the active scene is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private (string Name, Action<Scene> Build)? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", persistent: false);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers how a named scene is built (for example, by instantiating its template).</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene {name} is not registered");
            return;
        }

        LoadScene(name, build);
    }

    public void LoadScene(string name, Action<Scene> build) => _pendingLoad = (name, build);

    /// <summary>Loads at once; for the host's first scene and for tests.</summary>
    public void LoadSceneNow(string name, Action<Scene> build)
    {
        foreach (var root in ActiveScene.GetRootGameObjects())
        {
            _world.DestroyNow(root);
        }

        ActiveScene.IsLoaded = false;
        ActiveScene = new Scene(name, persistent: false);
        using (_world.Lifecycle.Batch())
        {
            build(ActiveScene);
        }

        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            LoadSceneNow(load.Name, load.Build);
        }
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.ParentInternal is not null)
        {
            Log.Warning($"{go.Name}: only root objects can be kept across scene loads; keeping its root");
            go = go.Transform.Root.GameObject;
        }

        if (go.Scene.IsPersistent)
        {
            return;
        }

        go.Scene.RemoveRoot(go);
        go.Transform.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(go);
    }

    internal IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return PersistentScene;
            yield return ActiveScene;
        }
    }
}

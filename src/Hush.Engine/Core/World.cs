namespace Hush.Engine;

/// <summary>
/// The running game: scenes, clocks, components' steps, engine systems and the destruction queue.
/// One world is current at a time; <see cref="Reset"/> replaces it (and the statics registered
/// with <see cref="RegisterStaticReset"/>), so each test can start from nothing.
/// </summary>
public sealed class World
{
    private static readonly List<Action> s_staticResets = new();
    private static World? s_current;

    private readonly List<WorldSystem> _systems = new();
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _destroySnapshot = new();
    private readonly List<Action> _deferred = new();
    private readonly List<Action> _deferredSnapshot = new();
    private readonly QuitWork _quitWork = new();

    public World(int seed = 0)
    {
        Seed = seed;
        Random = new GameRandom(GameRandom.DeriveSeed(seed, "world"));
        Time = new GameTime();
        Input = new InputState();
        Screen = new ScreenInfo();
        ExecutionOrder = new ExecutionOrder();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        SceneManager = new SceneManager(this);
    }

    /// <summary>The current world; a fresh one is made on first use.</summary>
    public static World Current
    {
        get => s_current ??= new World();
        private set => s_current = value;
    }

    public int Seed { get; }

    public GameRandom Random { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public ExecutionOrder ExecutionOrder { get; }

    public SceneManager SceneManager { get; }

    /// <summary>Where settings and progress are kept; in memory until the launcher opens the file.</summary>
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    /// <summary>Resources under the content root, cached for this world's run; tests may point it at a root of their own.</summary>
    public Resources Resources
    {
        get => field ??= new Resources(ContentRoot.Default);
        set;
    }

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    public bool IsQuitting { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The preference (an int, 1 for on, the default) behind <see cref="PauseOnFocusLoss"/>.</summary>
    public const string PauseOnFocusLossKey = "Window.PauseOnFocusLoss";

    /// <summary>A window host pauses the game when its window loses focus while this is set (a player's setting).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The preference (an int) behind <see cref="FrameRate"/>: 30, 60, 120, -1 for the monitor's rate, 0 for unlimited.</summary>
    public const string FrameRateKey = "Window.FrameRate";

    /// <summary>
    /// Frames a second a window host holds to (a player's setting): null for the monitor's rate,
    /// 0 for as fast as the machine can. The host reads it every frame.
    /// </summary>
    public int? FrameRate { get; set; }

    public int PendingDelayedCalls => Scheduler.PendingCalls;

    public int RunningRoutines => Scheduler.RunningRoutines;

    /// <summary>Makes a fresh world current and resets every registered static.</summary>
    public static World Reset(int seed = 0)
    {
        Current = new World(seed);
        foreach (var reset in s_staticResets.ToArray())
        {
            reset();
        }

        return Current;
    }

    /// <summary>Registers a static that a world reset clears (registry slots, single instances).</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_staticResets)
        {
            s_staticResets.Add(reset);
        }
    }

    public T GetSystem<T>()
        where T : WorldSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        var system = new T { World = this };
        var i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order)
        {
            i++;
        }

        _systems.Insert(i, system);
        return system;
    }

    public T? FindSystem<T>()
        where T : WorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs an action at the start of the next frame, before delayed calls.</summary>
    public void Defer(Action action) => _deferred.Add(action);

    /// <summary>
    /// One frame, in the only order there is:
    /// input; deferred calls and due delayed calls; first-frame steps; fixed steps (FixedUpdate walk,
    /// then systems' fixed step, then fixed-step routines) as the accumulator allows, capped;
    /// first-frame steps of what those created; the Update walk; systems' frame step (animation,
    /// tweens) and routines; the LateUpdate walk; systems' after-frame step (audio listener);
    /// the destruction queue; a pending scene load. Drawing follows, in the host.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        var t = Time;
        var unscaled = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime) : 0f;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.DeltaTime = IsPaused ? 0f : unscaled * t.TimeScale;
        t.UnscaledTimeAsDouble += unscaled;
        t.TimeAsDouble += t.DeltaTime;

        Input.BeginFrame();
        foreach (var s in SnapshotSystems())
        {
            s.Input();
        }

        RunDeferred();
        Scheduler.RunDueCalls();

        Lifecycle.FlushStarts();
        RunFixedSteps();

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        foreach (var s in SnapshotSystems())
        {
            s.Frame();
        }

        Scheduler.StepRoutines(fixedStep: false);
        Lifecycle.RunLateUpdate();
        foreach (var s in SnapshotSystems())
        {
            s.AfterFrame();
        }

        ProcessDestroyQueue();
        SceneManager.ProcessPendingLoad();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        var steps = 0;
        var fixedDt = t.FixedDeltaTime;
        while (t.FixedAccumulator >= fixedDt - 1e-7 && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= fixedDt;
            steps++;
            t.InFixedStep = true;
            if (steps > 1)
            {
                Lifecycle.FlushStarts();
            }

            Lifecycle.RunFixedUpdate();
            foreach (var s in SnapshotSystems())
            {
                s.FixedStep();
            }

            Scheduler.StepRoutines(fixedStep: true);
            t.InFixedStep = false;
        }

        t.IsRunningSlowly = t.FixedAccumulator >= fixedDt;
        if (t.IsRunningSlowly)
        {
            // The lag beyond the cap is dropped so a slow frame cannot snowball.
            t.FixedAccumulator %= fixedDt;
        }

        t.FixedStepsThisFrame = steps;
    }

    private WorldSystem[]? _systemSnapshot;
    private int _systemSnapshotCount = -1;

    private WorldSystem[] SnapshotSystems()
    {
        if (_systemSnapshot is null || _systemSnapshotCount != _systems.Count)
        {
            _systemSnapshot = _systems.ToArray();
            _systemSnapshotCount = _systems.Count;
        }

        return _systemSnapshot;
    }

    private void RunDeferred()
    {
        if (_deferred.Count == 0)
        {
            return;
        }

        _deferredSnapshot.Clear();
        _deferredSnapshot.AddRange(_deferred);
        _deferred.Clear();
        foreach (var a in _deferredSnapshot)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Exception(e, "deferred call");
            }
        }

        _deferredSnapshot.Clear();
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj is Transform tr)
        {
            obj = tr.GameObject;
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add((obj, Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    internal void DestroyNow(EngineObject obj) => Lifecycle.DestroyNow(obj);

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        _destroySnapshot.Clear();
        var now = Time.TimeAsDouble;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var entry = _destroyQueue[i];
            if (entry.Due <= now + 1e-9)
            {
                _destroySnapshot.Add(entry);
                _destroyQueue.RemoveAt(i--);
            }
        }

        foreach (var (obj, _) in _destroySnapshot)
        {
            if (!obj.IsDestroyed)
            {
                Lifecycle.DestroyNow(obj);
            }
        }

        _destroySnapshot.Clear();
    }

    internal void NotifyDestroyed(List<GameObject> destroyed)
    {
        foreach (var s in SnapshotSystems())
        {
            s.ObjectsDestroyed(destroyed);
        }
    }

    /// <summary>Sends the application pause (true) or resume (false) to every live component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// While the quit steps run: lets the quit wait for <paramref name="work"/> (a last post), at most
    /// <see cref="QuitWaitSeconds"/> of real time for all such work, then runs <paramref name="then"/>
    /// on this thread whether the work finished or not. False, and nothing kept, outside a quit.
    /// </summary>
    public bool WaitAtQuit(Task work, Action? then = null)
    {
        if (!IsQuitting)
        {
            return false;
        }

        _quitWork.Add(work, then);
        return true;
    }

    /// <summary>The bound of the wait at quit for work handed to <see cref="WaitAtQuit"/>.</summary>
    public static double QuitWaitSeconds => QuitWork.MaxWaitSeconds;

    /// <summary>
    /// The quit notification to every live component, a bounded wait for the work those steps
    /// handed to <see cref="WaitAtQuit"/>, then everything is destroyed.
    /// </summary>
    public void Shutdown()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        _quitWork.Drain(TimeSpan.FromSeconds(QuitWork.MaxWaitSeconds));
        foreach (var scene in SceneManager.LoadedScenes.ToArray())
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                Lifecycle.DestroyNow(root);
            }
        }
    }

    private void Broadcast(Action<Component> step, string name)
    {
        var all = new List<Component>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                root.GetComponentsInChildren(all, includeInactive: false);
            }
        }

        foreach (var c in all)
        {
            if (c is Transform || c.IsDestroyed || !c.Awoken)
            {
                continue;
            }

            Lifecycle.Safe(c, step, name);
        }
    }

    /// <summary>Every live component of type T in the loaded scenes, inactive objects included when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (!root.IsDestroyed)
                {
                    root.GetComponentsInChildren(list, includeInactive);
                }
            }
        }

        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }

                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Groups object creation so creation steps run afterwards, in priority order.</summary>
    public IDisposable BeginBatch() => Lifecycle.Batch();
}

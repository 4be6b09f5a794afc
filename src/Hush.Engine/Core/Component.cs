using System.Collections;

namespace Hush.Engine;

/// <summary>
/// Base of every behaviour. Lifecycle steps are virtual and run by the world in the one frame order
/// written on <see cref="World.Step"/>. Only steps a type overrides cost anything per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    protected Component()
        : base(string.Empty)
    {
    }

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    /// <summary>A disabled component gets no frame steps; its delayed calls and routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            GameObject.World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and alive.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Bumped when this component's waits are dropped: destruction, deactivation, or a cancel.</summary>
    internal int WaitEpoch { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        Name = owner.Name;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds, never in this frame.</summary>
    public void Invoke(Action action, float delay, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        GameObject.World.Scheduler.Schedule(this, delay, unscaledTime, action);
    }

    /// <summary>Drops every delayed call and routine of this component.</summary>
    public void CancelAllWaits()
    {
        WaitEpoch++;
    }

    /// <summary>Starts a timed routine. It runs up to its first yield now and dies with the component or its object's deactivation.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameObject.World.Scheduler.StartRoutine(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.World.Scheduler.StopRoutines(this);

    // Lifecycle steps, in the order the world calls them.
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    // Contacts, sent by the physics step to the components of the collider's object and of its body's object.

    /// <summary>A trigger volume began to overlap <paramref name="other"/>; once per overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap with <paramref name="other"/> ended (separated, disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid contact began; the collision object is reused, so keep none of it past the call.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }
}

/*
 * Turns changes of active, enabled and destroyed state into component steps and keeps the lists
 * that the frame walks use. Newly active components gather in a pending list, are sorted, then get
 * Awake once and OnEnable through CallEnable, which also enters them in the phase lists and the
 * start queue. FlushStarts has to run before a phase walk, because the walk skips components that
 * have not started. CallDisable undoes the enabling for deactivation, disabling and destruction
 * alike. Any step may call back into this class, so flags are set before a step runs and walks
 * that run steps use copies.
 */
namespace Hush.Engine;

/// <summary>
/// Runs the components' steps: creation and enable as objects become active (in start-up
/// priority order within one batch), first-frame steps before the first fixed or frame step,
/// the per-frame walks over snapshots, and destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// May hold a component twice, for instance when its object is switched off and on inside a
    /// batch; Awoken and EnableCalled turn the second pass into a no-op.
    /// </summary>
    private readonly List<Component> _pendingActivation = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startSnapshot = new();
    private readonly PhaseList _update;
    private readonly PhaseList _fixedUpdate;
    private readonly PhaseList _lateUpdate;
    private int _batchDepth;
    private long _enableSequence;

    public Lifecycle(World world)
    {
        _world = world;
        _update = new PhaseList(world);
        _fixedUpdate = new PhaseList(world);
        _lateUpdate = new PhaseList(world);
    }

    public int UpdateCount => _update.Count;

    /// <summary>Defers creation steps until the batch ends, then runs them in priority order.</summary>
    public BatchScope Batch()
    {
        // Batches nest by counting. Dispose each scope exactly once, as every Dispose lowers the
        // depth by one.
        _batchDepth++;
        return new BatchScope(this);
    }

    internal void EndBatch()
    {
        // With two nested batches the inner end takes the depth from 2 to 1 and returns; the outer
        // end reaches 0 and runs the activations.
        if (--_batchDepth > 0)
        {
            return;
        }

        RunPendingActivation();
    }

    public void OnComponentAdded(Component c)
    {
        // A component on an inactive object is not queued here; CollectForActivation picks it up
        // when the object becomes active.
        if (!c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        _pendingActivation.Add(c);
        if (_batchDepth == 0)
        {
            RunPendingActivation();
        }
    }

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            CollectForActivation(go.Transform);
            if (_batchDepth == 0)
            {
                RunPendingActivation();
            }
        }
        else
        {
            Deactivate(go.Transform);
        }
    }

    public void OnEnabledChanged(Component c)
    {
        // Before Awake, or on an inactive object, only the flag changes: RunPendingActivation
        // reads it later, after Awake has run.
        if (!c.GameObject.ActiveInHierarchy || !c.Awoken)
        {
            return;
        }

        if (c.Enabled)
        {
            CallEnable(c);
        }
        else
        {
            CallDisable(c);
        }
    }

    private void CollectForActivation(Transform t)
    {
        // The caller knows that the ancestors are active, so the object's own flag is enough, and
        // an inactive child ends the descent.
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is not Transform && !c.IsDestroyed)
            {
                _pendingActivation.Add(c);
            }
        }

        foreach (var child in t.ChildList)
        {
            CollectForActivation(child);
        }
    }

    private void RunPendingActivation()
    {
        while (_pendingActivation.Count > 0)
        {
            // Copying and clearing first lets a nested call made from Awake or OnEnable see just
            // the new entries, not the rest of this batch. Outside a batch, a component added in
            // Awake therefore gets its own steps before AddComponent returns.
            var batch = new List<Component>(_pendingActivation);
            _pendingActivation.Clear();
            SortStable(batch);
            foreach (var c in batch)
            {
                // An earlier component of the batch may have destroyed or deactivated this one. If
                // merely deactivated, it is collected again at the next activation.
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (!c.Awoken)
                {
                    // Set before the call, so neither re-entry nor an exception can make Awake run
                    // twice.
                    c.Awoken = true;
                    Safe(c, static x => x.Awake(), "Awake");
                }

                // Checked again because Awake may have disabled, deactivated or destroyed the
                // component. OnEnable follows directly on Awake, so a component's OnEnable comes
                // before the Awake of the next one in the batch.
                if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                {
                    CallEnable(c);
                }
            }
        }
    }

    private void Deactivate(Transform t)
    {
        // Children first would differ from the usual order; the parent's components go first.
        foreach (var c in t.GameObject.ComponentList.ToArray())
        {
            if (c is Transform)
            {
                continue;
            }

            // Waits are dropped even for a disabled component, since disabling alone leaves its
            // delayed calls and routines running.
            c.WaitEpoch++;
            if (c.EnableCalled)
            {
                CallDisable(c);
            }
        }

        foreach (var child in t.ChildList.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    /// <summary>
    /// EnableCalled is true exactly while the component is meant to be in its phase lists. All
    /// entries are made before OnEnable runs, so a component that disables itself there is removed
    /// again properly.
    /// </summary>
    private void CallEnable(Component c)
    {
        if (c.EnableCalled)
        {
            return;
        }

        c.EnableCalled = true;
        var info = c.TypeInfo;
        // The priority is read at this moment; a later change to the table moves the component in
        // the frame walks only once it is enabled again.
        var order = _world.ExecutionOrder.Of(c.GetType());
        var seq = ++_enableSequence;
        if (info.HasUpdate)
        {
            _update.Add(c, order, seq);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdate.Add(c, order, seq);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(c, order, seq);
        }

        // Started is never reset, so enabling again does not repeat Start. StartQueued prevents a
        // double entry when a component is enabled, disabled and enabled before the next flush.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }

        Safe(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Does nothing for a component that was not enabled, which lets the destruction paths call it
    /// without checking. An entry in the start queue stays behind, and FlushStarts skips it.
    /// </summary>
    private void CallDisable(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }

        c.EnableCalled = false;
        _update.Remove(c);
        _fixedUpdate.Remove(c);
        _lateUpdate.Remove(c);
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>First-frame steps of every component enabled since the last flush, in priority order.</summary>
    public void FlushStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Working from a copy with the queue emptied means that components enabled during a Start
        // wait for the next flush.
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_startQueue);
        _startQueue.Clear();
        SortStable(_startSnapshot);
        foreach (var c in _startSnapshot)
        {
            // Lowered even for a component skipped below, so one disabled before its Start can be
            // queued again when it is next enabled.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnableCalled)
            {
                continue;
            }

            c.Started = true;
            Safe(c, static x => x.Start(), "Start");
        }

        _startSnapshot.Clear();
    }

    /// <summary>
    /// Array.Sort is not stable, so the original index breaks ties: orders 0, -5, 0 at indexes 0,
    /// 1, 2 come out as indexes 1, 0, 2.
    /// </summary>
    private void SortStable(List<Component> list)
    {
        var order = _world.ExecutionOrder;
        var keyed = new (int Order, int Index, Component C)[list.Count];
        for (var i = 0; i < keyed.Length; i++)
        {
            keyed[i] = (order.Of(list[i].GetType()), i, list[i]);
        }

        Array.Sort(keyed, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < keyed.Length; i++)
        {
            list[i] = keyed[i].C;
        }
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(static c => c.FixedUpdate(), "FixedUpdate");

    public void RunUpdate() => _update.Run(static c => c.Update(), "Update");

    public void RunLateUpdate() => _lateUpdate.Run(static c => c.LateUpdate(), "LateUpdate");

    /// <summary>Destroys an object or a component now: disable, destruction step, detach.</summary>
    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            // A transform cannot go alone, so destroying it destroys its whole object.
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Component c:
                // The component leaves the list only after its steps have run; its GameObject
                // reference stays set.
                DestroyComponent(c);
                c.GameObject.RemoveComponentInternal(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        go.IsDestroyPending = true;
        // Parents come before their children in this list, so disabling and destruction both run
        // from the top down.
        var all = new List<GameObject>();
        Collect(go.Transform, all);

        // Disable everything first, then run destruction steps, as a whole subtree goes at once.
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is not Transform)
                {
                    c.WaitEpoch++;
                    CallDisable(c);
                }
            }
        }

        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                // The OnDestroy of another component may already have destroyed this one.
                if (c is not Transform && !c.IsDestroyed)
                {
                    FinishDestroy(c);
                }
            }
        }

        // Only the top of the subtree is detached. The objects are marked destroyed after every
        // OnDestroy above, so those steps still see them as alive.
        go.Transform.DetachForDestroy();
        foreach (var o in all)
        {
            o.Transform.IsDestroyed = true;
            o.IsDestroyed = true;
        }

        _world.NotifyDestroyed(all);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Waits go first, then OnDisable runs while the component still counts as alive, and
        // OnDestroy comes last.
        c.WaitEpoch++;
        CallDisable(c);
        FinishDestroy(c);
    }

    private void FinishDestroy(Component c)
    {
        // A component that never had Awake gets no OnDestroy either. The mark is set before the
        // step, so inside OnDestroy the component already compares equal to null and searches skip
        // it.
        var awoken = c.Awoken;
        c.IsDestroyed = true;
        if (awoken)
        {
            Safe(c, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    /// <summary>
    /// Inactive children are included, as destruction takes the whole subtree.
    /// </summary>
    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var c in t.ChildList)
        {
            Collect(c, into);
        }
    }

    /// <summary>Runs one step of one component; an exception is logged and the frame goes on.</summary>
    internal static void Safe(Component c, Action<Component> step, string stepName)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{stepName} on {c.GameObject.Name}");
        }
    }

    /// <summary>
    /// Meant for a using statement, so that the depth drops even if the code in the batch throws.
    /// </summary>
    public readonly struct BatchScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndBatch();
    }

    /// <summary>Components of one frame phase, kept sorted by priority then by enable order, walked over a snapshot.</summary>
    private sealed class PhaseList(World world)
    {
        private readonly List<(int Order, long Seq, Component C)> _items = new();
        private Component[] _snapshot = new Component[16];
        private int _walkFrame = -1;

        public int Count => _items.Count;

        public void Add(Component c, int order, long seq)
        {
            // Insert after every entry of lower or equal priority so equal priorities keep enable order.
            var lo = 0;
            var hi = _items.Count;
            // Binary search for the first entry of higher priority value: adding order 0 to -5, 0,
            // 0, 10 tests index 2, then 3, and inserts at 3, behind the equal ones.
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (_items[mid].Order <= order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            _items.Insert(lo, (order, seq, c));
        }

        /// <summary>
        /// CallDisable tries all three lists, so finding nothing is normal. The reference test is
        /// needed because the == of EngineObject treats any two destroyed objects as equal.
        /// </summary>
        public void Remove(Component c)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (ReferenceEquals(_items[i].C, c))
                {
                    _items.RemoveAt(i);
                    return;
                }
            }
        }

        public void Run(Action<Component> step, string stepName)
        {
            var n = _items.Count;
            if (_snapshot.Length < n)
            {
                // At least doubles, so growth is rare: 17 entries give room for 32, while 40 give
                // exactly 40.
                _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
            }

            // The walk is fixed here: a component enabled by a step of this walk is not in the
            // copy and has to wait for a later one.
            for (var i = 0; i < n; i++)
            {
                _snapshot[i] = _items[i].C;
            }

            _walkFrame = world.Time.FrameCount;
            for (var i = 0; i < n; i++)
            {
                var c = _snapshot[i];
                // Cleared while walking so that the reused array does not keep destroyed
                // components in memory.
                _snapshot[i] = null!;

                // Removed during the walk (disabled, deactivated, destroyed) or not started: skipped.
                if (!c.EnableCalled || c.IsDestroyed || !c.Started)
                {
                    continue;
                }

                // Caught per component, so one that throws does not cost the others their step,
                // and it stays listed for the next walk.
                try
                {
                    step(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{c.GetType().Name}.{stepName} on {c.GameObject.Name}");
                }
            }
        }
    }
}

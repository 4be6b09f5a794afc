namespace Hush.Engine.UI;

/// <summary>
/// The listener list behind <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>: add order, a
/// snapshot per call so listeners added or removed during a call take effect from the next one,
/// listeners owned by a destroyed component skipped, a failing listener logged and the rest run.
/// </summary>
internal sealed class UiListeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<Entry> _entries = new();
    private Entry[] _snapshot = new Entry[4];
    private int _depth;

    public int Count => _entries.Count;

    public void Add(TDelegate listener, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(listener);

        // Listeners of destroyed owners would otherwise pile up on long-lived events, one set per level.
        if (_depth == 0)
        {
            _entries.RemoveAll(static e => !e.IsLive);
        }

        // The reference itself is kept: an owner already destroyed ends the listener at once.
        _entries.Add(new Entry(listener, ReferenceEquals(owner, null) ? listener.Target as Component : owner));
    }

    public void Remove(TDelegate listener)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Listener == listener)
            {
                _entries.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear() => _entries.Clear();

    /// <summary>Copies the live listeners; returns the array and count to walk. Pair with <see cref="EndCall"/>.</summary>
    public Entry[] BeginCall(out int count)
    {
        count = _entries.Count;

        // A call made from inside a listener gets its own array, so the outer walk is untouched.
        var buffer = _depth == 0 ? EnsureSnapshot(count) : new Entry[count];
        _entries.CopyTo(buffer);
        _depth++;
        return buffer;
    }

    public void EndCall(Entry[] buffer, int count)
    {
        _depth--;
        Array.Clear(buffer, 0, count);
    }

    private Entry[] EnsureSnapshot(int count)
    {
        if (_snapshot.Length < count)
        {
            _snapshot = new Entry[Math.Max(count, _snapshot.Length * 2)];
        }

        return _snapshot;
    }

    internal readonly record struct Entry(TDelegate Listener, Component? Owner)
    {
        /// <summary>False once the owning component (or its object) is gone or going.</summary>
        public bool IsLive => ReferenceEquals(Owner, null) || UiLive.IsAlive(Owner);
    }
}

namespace Hush.Engine.UI;

/// <summary>A notification with a value (a toggle's state, a slider's value, a text).</summary>
public sealed class UiEvent<T>
{
    private readonly UiListeners<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; <paramref name="owner"/> (or the listener's own target component) ends it when destroyed.</summary>
    public void AddListener(Action<T> listener, Component? owner = null) => _listeners.Add(listener, owner);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        var entries = _listeners.BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = entries[i];
                if (!e.IsLive)
                {
                    continue;
                }

                try
                {
                    e.Listener(value);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "interface event listener");
                }
            }
        }
        finally
        {
            _listeners.EndCall(entries, count);
        }
    }
}

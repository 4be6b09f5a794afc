namespace Hush.Engine.UI;

/// <summary>
/// A notification of an interface element (a click, a press). Listeners run in the order they
/// were added; one whose component was destroyed is skipped.
/// </summary>
public sealed class UiEvent
{
    private readonly UiListeners<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; <paramref name="owner"/> (or the listener's own target component) ends it when destroyed.</summary>
    public void AddListener(Action listener, Component? owner = null) => _listeners.Add(listener, owner);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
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
                    e.Listener();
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

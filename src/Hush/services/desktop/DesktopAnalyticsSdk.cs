using Hush.Services.Sdk;

namespace Hush.Services.Desktop;

/// <summary>
/// The analytics SDK on the desktop: every event becomes a line of events.jsonl. Events logged
/// before collection is first switched on are held and written then, as the SDK would send them.
/// </summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    private const int MaxHeld = 1000;

    private readonly EventsFile _file;
    private readonly List<(string Name, IReadOnlyList<KeyValuePair<string, object?>>? Parameters)> _held = new();
    private bool _enabled;
    private bool _everEnabled;

    public DesktopAnalyticsSdk(EventsFile file) => _file = file;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        if (_enabled)
        {
            _file.Append("analytics", name, parameters);
        }
        else if (!_everEnabled && _held.Count < MaxHeld)
        {
            _held.Add((name, parameters));
        }
    }

    public void SetCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        if (!enabled || _everEnabled)
        {
            return;
        }

        _everEnabled = true;
        foreach (var (name, parameters) in _held)
        {
            _file.Append("analytics", name, parameters);
        }

        _held.Clear();
    }
}

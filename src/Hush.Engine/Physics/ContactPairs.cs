namespace Hush.Engine;

/// <summary>
/// Which collider pairs touched in the last step, so an enter is reported once when a contact begins
/// and again only after the pair has separated (or one side was disabled) in between.
/// </summary>
internal sealed class ContactPairs
{
    private readonly Dictionary<long, Pair> _triggers = new();
    private readonly Dictionary<long, int> _collisions = new();
    private readonly List<long> _ended = new();

    public int TriggerPairCount => _triggers.Count;

    /// <summary>Marks an overlap in this step; true when it is new.</summary>
    public bool TouchTrigger(Collider a, Collider b, int step)
    {
        var key = Key(a, b);
        if (_triggers.TryGetValue(key, out var pair))
        {
            _triggers[key] = pair with { Step = step };
            return false;
        }

        _triggers.Add(key, new Pair(a, b, step));
        return true;
    }

    /// <summary>Marks a solid contact in this step; true when the pair did not touch in the previous step.</summary>
    public bool TouchCollision(Collider a, Collider b, int step)
    {
        var key = Key(a, b);
        var isNew = !_collisions.TryGetValue(key, out var last) || last < step - 1;
        if (last != step)
        {
            _collisions[key] = step;
        }

        return isNew;
    }

    /// <summary>Ends the trigger pairs not touched in this step, reporting each, and forgets old solid contacts.</summary>
    public void EndStep(int step, List<ContactEvent> events)
    {
        _ended.Clear();
        foreach (var (key, pair) in _triggers)
        {
            if (pair.Step != step)
            {
                _ended.Add(key);
            }
        }

        foreach (var key in _ended)
        {
            var pair = _triggers[key];
            _triggers.Remove(key);
            AddExit(events, pair.A, pair.B);
            AddExit(events, pair.B, pair.A);
        }

        _ended.Clear();
        foreach (var (key, last) in _collisions)
        {
            if (last < step)
            {
                _ended.Add(key);
            }
        }

        foreach (var key in _ended)
        {
            _collisions.Remove(key);
        }

        _ended.Clear();
    }

    public void Clear()
    {
        _triggers.Clear();
        _collisions.Clear();
    }

    private static void AddExit(List<ContactEvent> events, Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        events.Add(new ContactEvent { Kind = ContactEventKind.TriggerExit, Self = self, Other = other, SelfBody = self.FindBody() });
    }

    private static long Key(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        if (x > y)
        {
            (x, y) = (y, x);
        }

        return ((long)x << 32) | (uint)y;
    }

    private readonly record struct Pair(Collider A, Collider B, int Step);
}

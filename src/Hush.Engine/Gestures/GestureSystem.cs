namespace Hush.Engine.Gestures;

/// <summary>
/// Runs the gesture recognisers in the input phase, after the interface has taken the pointers
/// pressed on its elements; each recogniser sees only the pointers left free.
/// </summary>
public sealed class GestureSystem : WorldSystem
{
    /// <summary>After the interface's routing.</summary>
    public const int SystemOrder = -100;

    private readonly List<PanRecognizer> _recognizers = new();
    private PanRecognizer[] _snapshot = new PanRecognizer[4];

    public override int Order => SystemOrder;

    /// <summary>Whether the backend draws a marker at each touch (the game turns them off).</summary>
    public bool ShowTouches { get; set; }

    public IReadOnlyList<PanRecognizer> Recognizers => _recognizers;

    public void Add(PanRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        if (!_recognizers.Contains(recognizer))
        {
            _recognizers.Add(recognizer);
        }
    }

    /// <summary>Removes a recogniser; a pan in progress is canceled.</summary>
    public void Remove(PanRecognizer recognizer)
    {
        if (_recognizers.Remove(recognizer))
        {
            recognizer.Cancel();
        }
    }

    public override void Input()
    {
        var n = _recognizers.Count;
        if (n == 0)
        {
            return;
        }

        if (_snapshot.Length < n)
        {
            _snapshot = new PanRecognizer[Math.Max(n, _snapshot.Length * 2)];
        }

        _recognizers.CopyTo(_snapshot);
        var input = World.Input;
        for (var i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (_recognizers.Contains(r))
            {
                r.Process(input);
            }
        }
    }
}

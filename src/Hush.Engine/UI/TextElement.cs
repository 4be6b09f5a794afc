namespace Hush.Engine.UI;

/// <summary>
/// A text on a canvas: the text, its size, alignment, colour and wrapping. The layout (lines and
/// the placed pieces of each run) is rebuilt only when something it depends on changes. Texts do
/// not take pointers unless <see cref="Graphic.RaycastTarget"/> is set, so labels never block a drag.
/// </summary>
public abstract class TextElement : Graphic
{
    private readonly List<TextRun> _runs = new();
    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private readonly List<(int Start, int Length, float Width)> _unwrapped = new();
    private readonly List<TextSegment> _segments = new();
    private string _text = string.Empty;
    private string _display = string.Empty;
    private float _fontSize = 32f;
    private bool _bold;
    private bool _parsed;
    private LayoutKey _layoutKey;
    private bool _layoutValid;

    protected TextElement()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as authored (with markup for a rich text).</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            _parsed = false;
            _layoutValid = false;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (float.IsFinite(value) && value > 0f && value != _fontSize)
            {
                _fontSize = value;
                _layoutValid = false;
            }
        }
    }

    /// <summary>The whole text in bold.</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold != value)
            {
                _bold = value;
                _parsed = false;
                _layoutValid = false;
            }
        }
    }

    public UiAlignment Alignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The text shown, markup removed.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return _display;
        }
    }

    /// <summary>Styled stretches of <see cref="DisplayText"/>, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    public int LineCount
    {
        get
        {
            GetSegments();
            return _lines.Count;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            return TextLayout.BreakLines(_display, _runs, _fontSize, float.PositiveInfinity, false, Measurer, _unwrapped);
        }
    }

    /// <summary>Height of all lines at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            GetSegments();
            return _lines.Count * Measurer.LineHeight(_fontSize);
        }
    }

    /// <summary>Height of all lines when wrapped at <paramref name="width"/> (layout groups ask this).</summary>
    internal float MeasureHeight(float width, ITextMeasurer measurer)
    {
        EnsureParsed();
        TextLayout.BreakLines(_display, _runs, _fontSize, width, Wrap, measurer, _unwrapped);
        return _unwrapped.Count * measurer.LineHeight(_fontSize);
    }

    internal ITextMeasurer Measurer
    {
        get
        {
            var system = GameObject.World.FindSystem<UiSystem>();
            return system != null ? system.TextMeasurer : HeadlessTextMeasurer.Default;
        }
    }

    /// <summary>The colour of a run: its markup colour (alpha × the element's) or the element's own.</summary>
    public Color RunColor(in TextRun run, Color elementColor) =>
        run.Color is { } c ? (c * Tint) with { A = c.A * elementColor.A } : elementColor;

    /// <summary>The laid-out pieces for the rectangle as it is now.</summary>
    public IReadOnlyList<TextSegment> GetSegments() => GetSegments(RectTransform.Rect, Measurer);

    /// <summary>The laid-out pieces for a known rectangle (a draw item's), without walking up the tree.</summary>
    public IReadOnlyList<TextSegment> GetSegments(UiRect rect) => GetSegments(rect, Measurer);

    internal IReadOnlyList<TextSegment> GetSegments(UiRect rect, ITextMeasurer measurer)
    {
        EnsureParsed();
        var key = new LayoutKey(rect, _fontSize, Alignment, Wrap, measurer);
        if (_layoutValid && key == _layoutKey)
        {
            return _segments;
        }

        _layoutKey = key;
        _layoutValid = true;
        BuildSegments(rect, measurer);
        return _segments;
    }

    /// <summary>Splits authored text into displayed text and runs.</summary>
    protected abstract string Parse(string text, bool bold, List<TextRun> runs);

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _display = Parse(_text, _bold, _runs);
        _parsed = true;
    }

    private void BuildSegments(UiRect rect, ITextMeasurer measurer)
    {
        _segments.Clear();
        TextLayout.BreakLines(_display, _runs, _fontSize, rect.Width, Wrap, measurer, _lines);
        var lineHeight = measurer.LineHeight(_fontSize);
        var total = _lines.Count * lineHeight;
        var top = rect.YMin + total + ((rect.Height - total) * Alignment.Vertical());
        var h = Alignment.Horizontal();
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, length, width) = _lines[li];
            var x = rect.XMin + ((rect.Width - width) * h);
            var lineTop = top - (li * lineHeight);
            var end = start + length;
            for (var ri = 0; ri < _runs.Count; ri++)
            {
                var run = _runs[ri];
                var a = Math.Max(start, run.Start);
                var b = Math.Min(end, run.Start + run.Length);
                if (b <= a)
                {
                    continue;
                }

                var w = measurer.MeasureWidth(_display.AsSpan(a, b - a), _fontSize, run.Bold);
                _segments.Add(new TextSegment(ri, li, a, b - a, x, lineTop, w));
                x += w;
            }
        }
    }

    private readonly record struct LayoutKey(UiRect Rect, float FontSize, UiAlignment Alignment, bool Wrap, ITextMeasurer Measurer);
}

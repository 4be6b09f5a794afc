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
    private readonly List<TextRun> _drawnRuns = new();
    private string _display = string.Empty;
    private string _drawn = string.Empty;
    private float _fontSize = 32f;
    private float _minFontSize;
    private float _drawnSize = 32f;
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

    /// <summary>
    /// The floor the text may shrink to so that it fits its rectangle (0: it never shrinks). A text
    /// that does not fit even at the floor is cut with an ellipsis rather than drawn outside its box.
    /// </summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            var v = float.IsFinite(value) && value > 0f ? value : 0f;
            if (v != _minFontSize)
            {
                _minFontSize = v;
                _layoutValid = false;
            }
        }
    }

    /// <summary>The size the last layout drew at: <see cref="FontSize"/>, or less when the text was shrunk to fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            if (!_layoutValid)
            {
                GetSegments();
            }

            return _drawnSize;
        }
    }

    /// <summary>The characters the last layout drew: <see cref="DisplayText"/>, or its cut form ending in an ellipsis.</summary>
    public string DrawnText => _layoutValid ? _drawn : DisplayText;

    /// <summary>The runs over <see cref="DrawnText"/>.</summary>
    public IReadOnlyList<TextRun> DrawnRuns => _layoutValid ? _drawnRuns : Runs;

    /// <summary>The last layout was cut with an ellipsis to stay inside its rectangle.</summary>
    public bool IsCut { get; private set; }

    /// <summary>The last layout runs outside its rectangle (taller or wider, or a word broken between characters).</summary>
    public bool Overflows { get; private set; }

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
        _drawn = _display;
        _drawnRuns.Clear();
        _drawnRuns.AddRange(_runs);
        IsCut = false;
        var size = _fontSize;
        var widest = TextLayout.BreakLines(_display, _runs, size, rect.Width, Wrap, measurer, _lines);
        var fits = Fits(rect, size, widest, measurer);
        if (_minFontSize > 0f)
        {
            var floor = MathF.Min(_minFontSize, _fontSize);
            while (!fits && size > floor)
            {
                size = MathF.Max(floor, MathF.Min(size - 1f, size * 0.96f));
                widest = TextLayout.BreakLines(_display, _runs, size, rect.Width, Wrap, measurer, _lines);
                fits = Fits(rect, size, widest, measurer);
            }

            if (!fits)
            {
                Cut(rect, size, measurer);
                fits = true;
                IsCut = true;
            }
        }

        _drawnSize = size;
        Overflows = !fits;
        var lineHeight = measurer.LineHeight(size);
        var total = _lines.Count * lineHeight;
        var top = rect.YMin + total + ((rect.Height - total) * Alignment.Vertical());
        var h = Alignment.Horizontal();
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, length, width) = _lines[li];
            var x = rect.XMin + ((rect.Width - width) * h);
            var lineTop = top - (li * lineHeight);
            var end = start + length;
            for (var ri = 0; ri < _drawnRuns.Count; ri++)
            {
                var run = _drawnRuns[ri];
                var a = Math.Max(start, run.Start);
                var b = Math.Min(end, run.Start + run.Length);
                if (b <= a)
                {
                    continue;
                }

                var w = measurer.MeasureWidth(_drawn.AsSpan(a, b - a), size, run.Bold);
                _segments.Add(new TextSegment(ri, li, a, b - a, x, lineTop, w));
                x += w;
            }
        }
    }

    /// <summary>Every line inside the rectangle, and (when wrapping) no word wider than a line.</summary>
    private bool Fits(UiRect rect, float size, float widest, ITextMeasurer measurer)
    {
        const float slack = 0.5f;
        if (_lines.Count * measurer.LineHeight(size) > rect.Height + slack || widest > rect.Width + slack)
        {
            return false;
        }

        if (!Wrap)
        {
            return true;
        }

        var start = 0;
        for (var i = 0; i <= _display.Length; i++)
        {
            if (i == _display.Length || _display[i] == ' ' || _display[i] == '\n')
            {
                if (i > start && TextLayout.Measure(_display, _runs, start, i - start, size, measurer) > rect.Width + slack)
                {
                    return false;
                }

                start = i + 1;
            }
        }

        return true;
    }

    /// <summary>Keeps the lines that fit in height and ends the last of them with an ellipsis that fits in width.</summary>
    private void Cut(UiRect rect, float size, ITextMeasurer measurer)
    {
        const string ellipsis = "\u2026";
        var allowed = Math.Max(1, (int)MathF.Floor((rect.Height + 0.5f) / measurer.LineHeight(size)));
        if (_lines.Count > allowed)
        {
            _lines.RemoveRange(allowed, _lines.Count - allowed);
        }

        var (start, length, _) = _lines[^1];
        var keep = length;
        var bold = _runs.Count > 0 && _runs[^1].Bold;
        var dots = measurer.MeasureWidth(ellipsis, size, bold);
        while (keep > 0 && TextLayout.Measure(_display, _runs, start, keep, size, measurer) + dots > rect.Width)
        {
            keep--;
        }

        while (keep > 0 && _display[start + keep - 1] == ' ')
        {
            keep--;
        }

        var end = start + keep;
        _drawn = string.Concat(_display.AsSpan(0, end), ellipsis);
        _drawnRuns.Clear();
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var runEnd = Math.Min(run.Start + run.Length, end);
            if (runEnd > run.Start)
            {
                _drawnRuns.Add(run with { Length = runEnd - run.Start });
            }
        }

        if (_drawnRuns.Count > 0)
        {
            _drawnRuns[^1] = _drawnRuns[^1] with { Length = _drawnRuns[^1].Length + 1 };
        }
        else
        {
            _drawnRuns.Add(new TextRun(end, 1, bold, null));
        }

        _lines[^1] = (start, keep + 1, TextLayout.Measure(_drawn, _drawnRuns, start, keep + 1, size, measurer));
    }

    private readonly record struct LayoutKey(UiRect Rect, float FontSize, UiAlignment Alignment, bool Wrap, ITextMeasurer Measurer);
}

namespace Hush.Engine.UI;

/// <summary>
/// Breaks displayed text into lines (at newlines, and at spaces when wrapping; a word longer than
/// the line is cut between characters) and places each run's pieces by the alignment.
/// </summary>
internal static class TextLayout
{
    /// <summary>Lines as (start, length, width); returns the widest line's width.</summary>
    public static float BreakLines(
        string text,
        List<TextRun> runs,
        float fontSize,
        float maxWidth,
        bool wrap,
        ITextMeasurer measurer,
        List<(int Start, int Length, float Width)> lines)
    {
        lines.Clear();
        var widest = 0f;
        var paragraph = 0;
        while (true)
        {
            var end = text.IndexOf('\n', paragraph);
            if (end < 0)
            {
                end = text.Length;
            }

            widest = MathF.Max(widest, BreakParagraph(text, paragraph, end, runs, fontSize, wrap ? maxWidth : float.PositiveInfinity, measurer, lines));
            if (end >= text.Length)
            {
                return widest;
            }

            paragraph = end + 1;
        }
    }

    /// <summary>Width of [start, start + length), each part measured in its run's style.</summary>
    public static float Measure(string text, List<TextRun> runs, int start, int length, float fontSize, ITextMeasurer measurer)
    {
        var width = 0f;
        var end = start + length;
        foreach (var run in runs)
        {
            var a = Math.Max(start, run.Start);
            var b = Math.Min(end, run.Start + run.Length);
            if (b > a)
            {
                width += measurer.MeasureWidth(text.AsSpan(a, b - a), fontSize, run.Bold);
            }
        }

        return width;
    }

    private static float BreakParagraph(
        string text,
        int start,
        int end,
        List<TextRun> runs,
        float fontSize,
        float maxWidth,
        ITextMeasurer measurer,
        List<(int Start, int Length, float Width)> lines)
    {
        var widest = 0f;
        var lineStart = start;
        var lineEnd = start;
        var pos = start;
        while (pos < end)
        {
            var wordEnd = pos;
            while (wordEnd < end && text[wordEnd] == ' ')
            {
                wordEnd++;
            }

            while (wordEnd < end && text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            var width = Measure(text, runs, lineStart, wordEnd - lineStart, fontSize, measurer);
            if (width <= maxWidth)
            {
                lineEnd = wordEnd;
                pos = wordEnd;
                continue;
            }

            if (lineEnd > lineStart)
            {
                // The word goes to the next line; the spaces before it are dropped.
                widest = MathF.Max(widest, Commit(text, runs, lineStart, lineEnd, fontSize, measurer, lines));
                lineStart = SkipSpaces(text, lineEnd, end);
                lineEnd = lineStart;
                pos = lineStart;
                continue;
            }

            // One word wider than the line: as many characters as fit, at least one.
            var cut = lineStart + 1;
            while (cut < wordEnd && Measure(text, runs, lineStart, cut + 1 - lineStart, fontSize, measurer) <= maxWidth)
            {
                cut++;
            }

            if (cut < end && char.IsLowSurrogate(text[cut]) && cut > lineStart + 1)
            {
                cut--;
            }

            widest = MathF.Max(widest, Commit(text, runs, lineStart, cut, fontSize, measurer, lines));
            lineStart = SkipSpaces(text, cut, end);
            lineEnd = lineStart;
            pos = lineStart;
        }

        return MathF.Max(widest, Commit(text, runs, lineStart, lineEnd, fontSize, measurer, lines));
    }

    private static float Commit(
        string text,
        List<TextRun> runs,
        int start,
        int end,
        float fontSize,
        ITextMeasurer measurer,
        List<(int Start, int Length, float Width)> lines)
    {
        var width = Measure(text, runs, start, end - start, fontSize, measurer);
        lines.Add((start, end - start, width));
        return width;
    }

    private static int SkipSpaces(string text, int pos, int end)
    {
        while (pos < end && text[pos] == ' ')
        {
            pos++;
        }

        return pos;
    }
}

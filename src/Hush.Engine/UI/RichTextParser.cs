/*
 * Turns marked-up text into the string to display, plus styled runs whose starts and lengths index
 * that string, not the source. Parse scans left to right, asks TryTag whether a '<' begins a known
 * tag, and keeps a bold depth and a colour stack as the nesting state. A tag that takes effect
 * closes the run before it through AddRun and leaves no characters in the display. The caller's
 * list is cleared first, so it ends up describing this text only.
 */
namespace Hush.Engine.UI;

/// <summary>
/// Reads the markup of rich texts: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB[AA]&gt; or a colour name
/// …&lt;/color&gt;, nested. Anything else that looks like a tag is shown as it stands.
/// </summary>
internal static class RichTextParser
{
    public static string Parse(string text, bool baseBold, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            AddRun(runs, 0, text.Length, baseBold, null);
            return text;
        }

        var display = new System.Text.StringBuilder(text.Length);
        var boldDepth = 0;
        var colors = new List<Color>();
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var tag, out var color))
            {
                // The style is read before the switch changes it, because the run being closed
                // holds the text before the tag: one plain letter, then one bold letter, gives
                // runs (0, 1) and (1, 1).
                var bold = boldDepth > 0 || baseBold;
                Color? current = colors.Count > 0 ? colors[^1] : null;
                var applied = true;
                switch (tag)
                {
                    case Tag.BoldOpen:
                        boldDepth++;
                        break;
                    // The depth leaves out baseBold, so a closing tag can't switch off bold that
                    // the caller asked for.
                    case Tag.BoldClose when boldDepth > 0:
                        boldDepth--;
                        break;
                    case Tag.ColorOpen:
                        colors.Add(color);
                        break;
                    case Tag.ColorClose when colors.Count > 0:
                        colors.RemoveAt(colors.Count - 1);
                        break;
                    default:
                        // A closing tag with nothing open is shown as text.
                        applied = false;
                        break;
                }

                if (applied)
                {
                    AddRun(runs, runStart, display.Length - runStart, bold, current);
                    runStart = display.Length;
                    i = end;
                    continue;
                }
            }

            // A '<' that took no effect is copied alone and the scan moves on by one, so a real
            // tag further along is still found.
            display.Append(text[i]);
            i++;
        }

        AddRun(runs, runStart, display.Length - runStart, boldDepth > 0 || baseBold, colors.Count > 0 ? colors[^1] : null);
        return display.ToString();
    }

    private static void AddRun(List<TextRun> runs, int start, int length, bool bold, Color? color)
    {
        if (length <= 0)
        {
            return;
        }

        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Tags around nothing leave equal neighbours, which join here: runs (0, 1) and (1, 1)
            // of one style become (0, 2).
            if (last.Bold == bold && last.Color == color && last.Start + last.Length == start)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }

        runs.Add(new TextRun(start, length, bold, color));
    }

    private static bool TryTag(string text, int at, out int end, out Tag tag, out Color color)
    {
        end = 0;
        tag = Tag.None;
        color = default;
        var close = text.IndexOf('>', at + 1);
        if (close < 0)
        {
            return false;
        }

        var body = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldOpen;
        }
        else if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldClose;
        }
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.ColorClose;
        }
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim().Trim('"').Trim('\'');
            // An unreadable colour makes the whole tag plain text and pushes nothing, so a later
            // closing tag ends an enclosing colour, if one is open.
            if (!Color.TryParseHtml(value.ToString(), out color))
            {
                return false;
            }

            tag = Tag.ColorOpen;
        }

        return tag != Tag.None;
    }

    private enum Tag
    {
        None,
        BoldOpen,
        BoldClose,
        ColorOpen,
        ColorClose,
    }
}

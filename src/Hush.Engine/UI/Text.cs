namespace Hush.Engine.UI;

/// <summary>A plain text: shown exactly as written, in one style.</summary>
public sealed class Text : TextElement
{
    protected override string Parse(string text, bool bold, List<TextRun> runs)
    {
        runs.Clear();
        if (text.Length > 0)
        {
            runs.Add(new TextRun(0, text.Length, bold, null));
        }

        return text;
    }
}

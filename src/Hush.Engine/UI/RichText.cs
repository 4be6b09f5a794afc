namespace Hush.Engine.UI;

/// <summary>A text with markup: &lt;b&gt; for bold and &lt;color=…&gt; for colour, nested; other tags show as written.</summary>
public sealed class RichText : TextElement
{
    protected override string Parse(string text, bool bold, List<TextRun> runs) => RichTextParser.Parse(text, bold, runs);
}

/*
 * Checks how text elements turn a string into styled runs, wrapped line segments and sizes. Each
 * test builds one element with MakeText on a fresh canvas, then reads DisplayText, Runs or
 * GetSegments. The expected numbers rest on the headless metric at size 10: 5.5 per plain
 * character, 6 per bold one and 12 per line, until a test installs its own measurer.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class TextTests : UiTest
{
    private readonly Canvas _canvas;

    public TextTests()
    {
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// The rect is centred at (600, 600), the point the pointer test aims at, and is 100 high;
    /// width decides where lines wrap, and the default of 1000 keeps short strings on one line.
    /// </summary>
    private T MakeText<T>(string text, float width = 1000f, float fontSize = 10f)
        where T : TextElement, new()
    {
        var rect = MakeRect("Text", _canvas, new Vector2(600, 600), new Vector2(width, 100));
        var t = rect.GameObject.AddComponent<T>();
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    [Fact]
    public void RichTextReadsBoldAndColourTagsIntoRuns()
    {
        var t = MakeText<RichText>("Tap <b>here</b> to <color=#FF0000>hide <b>now</b></color>!");

        Assert.Equal("Tap here to hide now!", t.DisplayText);
        var red = new Color(1, 0, 0);
        // Start and length count characters of the display text, with the tags removed. "now" sits
        // inside both tags, so it starts at 17 as bold and red, and "!" at 20 is plain again.
        Assert.Equal(
            new[]
            {
                new TextRun(0, 4, false, null),
                new TextRun(4, 4, true, null),
                new TextRun(8, 4, false, null),
                new TextRun(12, 5, false, red),
                new TextRun(17, 3, true, red),
                new TextRun(20, 1, false, null),
            },
            t.Runs);
    }

    [Theory]
    [InlineData("a <i>b</i>", "a <i>b</i>")] // other tags show as written
    [InlineData("x </b> y", "x </b> y")] // a closing tag with nothing open
    [InlineData("<color=nope>z</color>", "<color=nope>z</color>")] // an unknown colour
    [InlineData("3 < 4 <b", "3 < 4 <b")] // a lone angle bracket
    [InlineData("<b>open", "open")] // an unclosed tag runs to the end
    [InlineData("<color=red>r</color>", "r")]
    public void MalformedMarkupShowsAsWritten(string text, string display)
    {
        Assert.Equal(display, MakeText<RichText>(text).DisplayText);
    }

    [Fact]
    public void PlainTextShowsTagsLiterallyInOneRun()
    {
        var t = MakeText<Text>("<b>x</b>");
        Assert.Equal("<b>x</b>", t.DisplayText);
        Assert.Equal(new[] { new TextRun(0, 8, false, null) }, t.Runs);
    }

    [Fact]
    public void WrapsAtSpacesAndCutsWordsLongerThanTheLine()
    {
        // Size 10: 5.5 per character, 12 per line; a line of 60 holds 10 characters.
        var t = MakeText<Text>("hello world foo abcdefghijklmnop", width: 60f);

        // "hello world" is 11 characters, 60.5 wide, so it breaks after "hello"; "world foo" takes
        // 49.5 and fits. The space at a break belongs to neither segment.
        var lines = t.GetSegments().Select(s => t.DisplayText.Substring(s.Start, s.Length)).ToArray();
        Assert.Equal(new[] { "hello", "world foo", "abcdefghij", "klmnop" }, lines);
        Assert.Equal(48f, t.PreferredHeight, 3);
        // The preferred width is that of all 32 characters on one line, 176, even though the box
        // is only 60 wide.
        Assert.Equal(32 * 5.5f, t.PreferredWidth, 3);

        t.Wrap = false;
        Assert.Single(t.GetSegments());
    }

    [Fact]
    public void NewlinesBreakLinesAndAlignmentPlacesThem()
    {
        var t = MakeText<Text>("ab\nabcd", width: 100f);
        t.Alignment = UiAlignment.MiddleRight;

        var s = t.GetSegments();
        Assert.Equal(2, s.Count);

        // The box runs from x -50 to 50 and y -50 to 50; two lines of 12 centred vertically.
        Assert.Equal(50f - 11f, s[0].X, 3);
        Assert.Equal(50f - 22f, s[1].X, 3);
        // Tops are measured upwards: the block of 24 spans 12 down to -12, so the second line
        // starts at 0.
        Assert.Equal(12f, s[0].Top, 3);
        Assert.Equal(0f, s[1].Top, 3);
    }

    [Fact]
    public void RunsAreSplitAcrossLinesAndMeasuredInTheirStyle()
    {
        var t = MakeText<RichText>("aa <b>bbbb</b> cc", width: 40f);

        var s = t.GetSegments();
        // "aa bbbb" needs 3 x 5.5 + 4 x 6 = 40.5, just over 40, and so does "bbbb cc"; each run
        // therefore lands on a line of its own.
        Assert.Equal(
            new[] { (0, 0, 2), (1, 1, 4), (2, 2, 2) },
            s.Select(x => (x.RunIndex, x.Line, x.Length)).ToArray());
        Assert.Equal(4 * 6f, s[1].Width, 3);
    }

    [Fact]
    public void ABackendMeasurerReplacesTheHeadlessMetric()
    {
        var t = MakeText<Text>("abcd efgh", width: 60f);
        Assert.Single(t.GetSegments());

        Ui.TextMeasurer = new WideMeasurer();
        // The same nine characters now measure 90 instead of 49.5, so a layout worked out with the
        // earlier measurer must not be reused.
        Assert.Equal(2, t.GetSegments().Count);
        Assert.Equal(2 * 20f, t.PreferredHeight, 3);
    }

    [Fact]
    public void RunColourFollowsTheElementsFade()
    {
        var t = MakeText<RichText>("<color=#00FF0080>g</color>");
        t.Alpha = 0.5f;
        var element = t.EffectiveColor(1f);
        var run = t.Runs[0];

        // The run keeps its own green, while its alpha 80 (128 of 255) is multiplied by the
        // element's 0.5, giving about 0.251.
        Assert.Equal(new Color(0, 1, 0, (128f / 255f) * 0.5f), t.RunColor(run, element));
    }

    [Fact]
    public void TextsDoNotTakePointersUnlessAskedTo()
    {
        var t = MakeText<Text>("label");
        Assert.Null(Ui.Raycast(new Vector2(600, 600)));
        t.RaycastTarget = true;
        Assert.Same(t, Ui.Raycast(new Vector2(600, 600)));
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * 10f;

        public float LineHeight(float fontSize) => 20f;
    }
}

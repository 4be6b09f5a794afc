/*
 * Checks where layout groups put the children of a list. The constructor, which xUnit runs afresh
 * for each test, builds a list with a vertical group; tests add entries and compare corners or
 * sizes. Several reads have no Frame before them, so the layout must be up to date whenever
 * geometry is asked for.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class LayoutTests : UiTest
{
    private readonly RectTransform _list;
    private readonly VerticalLayoutGroup _group;

    public LayoutTests()
    {
        var canvas = MakeCanvas();

        // A 400 × 1000 list whose top-left corner is at (100, 2000).
        _list = MakeRect("Content", canvas, new Vector2(300, 1500), new Vector2(400, 1000));
        _group = _list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, which leaves an inner width of 400 - 10 - 20 =
        // 370 and puts the first entry at y = 1970.
        _group.Padding = new LayoutPadding(10, 20, 30, 0);
        _group.Spacing = 5;
        _group.ChildControlWidth = true;
    }

    private RectTransform AddEntry(string name, float height)
    {
        // The layout overwrites the zero position and, where the group controls width, the 50 as
        // well.
        var entry = MakeRect(name, _list, Vector2.Zero, new Vector2(50, height));
        entry.GameObject.AddComponent<Image>();
        return entry;
    }

    private static Vector2 TopLeft(RectTransform r) => r.GetWorldCorners()[1];

    [Fact]
    public void EntriesAddedAtRunTimeStackFromTheTop()
    {
        var a = AddEntry("Change Interstitial Delay", 80);
        var b = AddEntry("Change Timescale", 60);

        Assert.Equal(new Vector2(110, 1970), TopLeft(a));
        // 1970 - 80 - 5 = 1885; the next entry then starts at 1885 - 60 - 5 = 1820.
        Assert.Equal(new Vector2(110, 1885), TopLeft(b));
        Assert.Equal(370f, a.Rect.Width);

        var c = AddEntry("Later", 40);
        Frame();
        Assert.Equal(new Vector2(110, 1820), TopLeft(c));

        // An inactive entry takes no room; it comes back in place.
        b.GameObject.SetActive(false);
        Assert.Equal(new Vector2(110, 1885), TopLeft(c));
        b.GameObject.SetActive(true);
        Assert.Equal(new Vector2(110, 1820), TopLeft(c));
    }

    [Fact]
    public void ControlledHeightsUseLayoutElementsAndTexts()
    {
        _group.ChildControlHeight = true;
        var fixedOne = AddEntry("Fixed", 80);
        fixedOne.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        var label = MakeRect("Label", _list, Vector2.Zero, new Vector2(50, 10));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Text = "two\nlines";
        var ignored = AddEntry("Ignored", 80);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var last = AddEntry("Last", 80);

        Assert.Equal(100f, fixedOne.Rect.Height);
        // Two lines at font size 10 give 24, replacing the rectangle's own height of 10.
        Assert.Equal(24f, label.Rect.Height, 3);
        // Ignored adds neither height nor spacing, so Last starts at 1836.
        Assert.Equal(new Vector2(110, 1970 - 100 - 5 - 24 - 5), TopLeft(last));
    }

    [Fact]
    public void AlignmentPlacesNarrowChildrenAndTheBlock()
    {
        _group.ChildControlWidth = false;
        _group.ChildAlignment = UiAlignment.LowerCenter;
        var a = AddEntry("A", 100);

        // Centred in the 370 wide inner box, at the bottom of the list.
        var c = a.GetWorldCorners();
        // (370 - 50) / 2 = 160 is the left gap, and the bottom padding of 0 puts the entry at y =
        // 1000.
        Assert.Equal(new Vector2(110 + 160, 1000), c[0]);
    }

    [Fact]
    public void HorizontalGroupRunsFromTheLeft()
    {
        // The vertical group goes at once, so it cannot also arrange the entries. The new group
        // has no padding, so B starts at 100 + 50 + 10 = 160.
        EngineObject.DestroyImmediate(_group);
        var row = _list.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        var a = AddEntry("A", 100);
        var b = AddEntry("B", 100);

        Assert.Equal(new Vector2(100, 2000), TopLeft(a));
        Assert.Equal(new Vector2(160, 2000), TopLeft(b));
    }
}

/*
 * Checks the list of graphics that the UI builds for drawing: its order, what is left out, the
 * faded colour, and that steady frames allocate no memory. The tests set up canvases and
 * rectangles with inherited helpers, then read Ui.BuildDrawList, which reflects the hierarchy as
 * it stands at the call. The allocation test also drives two pointers through Frame, so that
 * input, gestures, text and fill geometry all run inside the measured loop.
 */
using System.Numerics;
using Hush.Engine.Gestures;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class DrawListTests : UiTest
{
    private string[] DrawNames() => Ui.BuildDrawList().ToArray().Select(d => d.Graphic.GameObject.Name).ToArray();

    [Fact]
    public void DrawOrderIsCanvasesBySortOrderThenTheTreeDepthFirst()
    {
        // Front is created first but sorted higher, so an order based on creation would fail.
        var front = MakeCanvas("Front", sortOrder: 2);
        var back = MakeCanvas("Back", sortOrder: -1);
        var panel = MakeControl<Button>("Panel", front, new Vector2(600, 600), new Vector2(400, 400));
        var first = MakeRect("First", panel, new Vector2(100, 100), new Vector2(50, 50));
        first.GameObject.AddComponent<Image>();
        MakeRect("FirstChild", first, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Text>();
        MakeRect("Second", panel, new Vector2(100, 100), new Vector2(50, 50)).GameObject.AddComponent<Image>();
        MakeRect("Backdrop", back, new Vector2(600, 600), new Vector2(1248, 2688)).GameObject.AddComponent<Image>();

        Assert.Equal(new[] { "Backdrop", "Panel", "First", "FirstChild", "Second" }, DrawNames());

        // Later siblings draw on top, so they also take the pointer first.
        Assert.Equal("Second", Ui.Raycast(new Vector2(500, 500))!.GameObject.Name);
        first.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "Backdrop", "Panel", "Second", "First", "FirstChild" }, DrawNames());
    }

    [Fact]
    public void HiddenThingsAreLeftOutAndGroupsFade()
    {
        var canvas = MakeCanvas();
        var shown = MakeRect("Shown", canvas, new Vector2(100, 100), new Vector2(50, 50));
        var image = shown.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 0, 0.8f);
        // The group multiplies alpha: 0.8 × 0.5 = 0.4, with red, green and blue unchanged.
        shown.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        MakeRect("Inactive", canvas, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>().GameObject.SetActive(false);
        MakeRect("Disabled", canvas, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>().Enabled = false;
        var sub = MakeRect("SubCanvas", canvas, Vector2.Zero, Vector2.One);
        // Disabling a nested canvas must hide its descendants, though InSub's own image stays
        // enabled.
        sub.GameObject.AddComponent<Canvas>().Enabled = false;
        MakeRect("InSub", sub, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        var off = MakeCanvas("Off");
        MakeRect("InOff", off, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        off.Enabled = false;

        var items = Ui.BuildDrawList().ToArray();
        var item = Assert.Single(items);
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), item.Color);

        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetWorldCorners(corners);
        Assert.Equal(shown.GetWorldCorners(), corners.ToArray());
    }

    [Fact]
    public void SteadyFramesWithAHeldButtonAndAPanAllocateNothing()
    {
        var canvas = MakeCanvas();
        var hide = MakeControl<Button>("Hide", canvas, new Vector2(200, 200), new Vector2(150, 150));
        var presses = 0;
        hide.OnPress.AddListener(() => presses++);
        for (var i = 0; i < 20; i++)
        {
            // Rows span x 400 to 800, so the second finger, at x = 900 or more, misses them and
            // feeds the pan.
            var row = MakeControl<Button>("Row" + i, canvas, new Vector2(600, 2000 - (i * 60)), new Vector2(400, 50));
            var label = MakeRect("Label", row, new Vector2(200, 25), new Vector2(400, 50)).GameObject.AddComponent<RichText>();
            label.Text = "<b>Row</b> " + i;
        }

        var gauge = MakeRect("Gauge", canvas, new Vector2(600, 300), new Vector2(400, 40)).GameObject.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        var pan = new PanRecognizer();
        World.GetSystem<GestureSystem>().Add(pan);
        var moved = Vector2.Zero;
        pan.OnStateUpdated.AddListener(p => moved += p.DeltaTranslation);

        Down(1, 200, 200);
        Down(2, 900, 900);
        Frame();
        // The buffers are made once out here, because creating them inside Step would count as
        // allocation.
        var positions = new Vector2[ImageFill.MaxPoints];
        var uvs = new Vector2[ImageFill.MaxPoints];
        void Step(int i)
        {
            Move(2, 900 + (i % 50), 900);
            Frame();
            gauge.FillAmount = (i % 100) / 100f;
            foreach (var item in Ui.BuildDrawList())
            {
                if (item.Graphic is TextElement t)
                {
                    _ = t.GetSegments();
                }
                else if (item.Graphic is Image img)
                {
                    _ = img.GetFillGeometry(positions, uvs);
                }
            }
        }

        // Warm-up runs past a full cycle of 100 fill amounts and 50 finger positions, so one-time
        // costs such as growing buffers fall before the measurement.
        for (var i = 0; i < 120; i++)
        {
            Step(i);
        }

        // The counter covers the current thread only, so work moved to another thread would escape
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 120; i < 420; i++)
        {
            Step(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // These checks show the loop did real work: the button stayed held after one press and the
        // pan kept running.
        Assert.Equal(1, presses);
        Assert.True(hide.IsPressed);
        Assert.Equal(GestureState.Executing, pan.State);
        Assert.NotEqual(Vector2.Zero, moved);
    }
}

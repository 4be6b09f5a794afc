/*
 * Tests the helpers that search, extend and alter a tree of scene objects: lookup by name, adding
 * children, setting layers, swapping materials and fading graphics. The constructor builds one
 * small tree for each test, with several objects named X at different depths and one inactive
 * branch, so that search order and the treatment of inactive objects become visible. Tests that
 * need renderers or graphics hang them on this tree, and some place one outside the target to show
 * it stays untouched.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

[Collection("World")]
public sealed class SceneObjectExtensionsTests : WorldTest
{
    private readonly GameObject _root;

    public SceneObjectExtensionsTests()
    {
        // Root: A (X, Y (X)), Bar (X), X
        _root = new GameObject("Root");
        var a = _root.AddObject("A");
        // Each X carries its path as its tag, which tells a test which of the objects of that name
        // a search found.
        a.AddObject("X").Tag = "A/X";
        a.AddObject("Y").AddObject("X").Tag = "A/Y/X";
        var bar = _root.AddObject("Bar");
        bar.AddObject("X").Tag = "Bar/X";
        // Bar is switched off so that a helper which skipped inactive objects would miss Bar/X and
        // fail.
        bar.SetActive(false);
        _root.AddObject("X").Tag = "X";
    }

    [Fact]
    public void Direct_searches_look_only_at_children()
    {
        Assert.Equal("X", _root.GetChildObjectByName("X")!.Tag);
        Assert.Equal("Bar", _root.GetChildObjectByNameStart("Ba")!.Name);
        // Y exists, but as a grandchild under A, so a search of the children alone must not find
        // it.
        Assert.Null(_root.GetChildObjectByName("Y"));
    }

    [Fact]
    public void Deep_searches_go_depth_first_through_inactive_objects()
    {
        // Root has an X of its own, yet A comes first and is searched to its depth before the next
        // sibling, so A/X wins.
        Assert.Equal("A/X", _root.GetChildObjectByNameRec("X")!.Tag);
        Assert.Equal("Y", _root.GetChildObjectByNameRec("Y")!.Name);
        Assert.Equal(["A/X", "A/Y/X", "Bar/X", "X"], _root.GetChildObjectsByNameRec("X").Select(g => g.Tag));
    }

    [Fact]
    public void A_failed_search_reports_only_when_asked()
    {
        Assert.Null(_root.GetChildObjectByName("Nope"));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);

        Assert.Null(_root.GetChildObjectByNameRec("Nope", assert: true));
        Assert.Empty(_root.GetChildObjectsByNameRec("Nope", assert: true));
        Assert.Null(_root.GetChildObjectByNameStart("Nope", assert: true));
        // Each of the three searches logs once, including the one that returns a list; the silent
        // search at the start adds nothing.
        Assert.Equal(3, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Root do not have object Nope"));
    }

    [Fact]
    public void Added_objects_sit_at_their_parent_and_layers_spread_down()
    {
        // Moving the root away from the origin separates local from world position: a child left
        // at world zero would have a local x of -5.
        _root.Transform.LocalPosition = new Vector3(5, 0, 0);

        var light = _root.AddObject<Probe>("Light");
        _root.SetLayerRec(7);

        Assert.Same(_root.Transform, light.Transform.Parent);
        Assert.Equal(Vector3.Zero, light.Transform.LocalPosition);
        // No frame has been stepped, so Awake must have run while the object was being added.
        Assert.True(light.Awoken);
        Assert.All(_root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(7, t.GameObject.Layer));
    }

    private sealed class Probe : Component
    {
        public bool Awoken { get; private set; }

        protected override void Awake() => Awoken = true;
    }

    [Fact]
    public void Add_object_rt_makes_a_sized_interface_child_at_its_parent_origin()
    {
        var panel = _root.AddObjectRT("Panel", 320, 48);

        Assert.Equal("Panel", panel.GameObject.Name);
        Assert.Same(_root.Transform, panel.Transform.Parent);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(new Vector2(320, 48), panel.SizeDelta);
        Assert.Same(panel, _root.GetChildObjectByName("Panel")!.GetComponent<RectTransform>());
    }

    /// <summary>
    /// The number is the slot count of a renderer that must change. Root covers both renderers, and
    /// its 3 is met by the one on A/X.
    /// </summary>
    public static TheoryData<string, int> MaterialHolders => new()
    {
        { "Root", 3 },
        { "A", 3 },
        { "Bar/X", 2 },
    };

    [Theory]
    [MemberData(nameof(MaterialHolders))]
    public void Change_all_material_fills_every_slot_of_every_renderer_below_inactive_ones_too(string holder, int slots)
    {
        var renderers = new Dictionary<string, MeshRenderer>();
        foreach (var (path, go) in new[] { ("A/X", _root.GetChildObjectByNameRec("A")!.GetChildObjectByName("X")!), ("Bar/X", _root.GetChildObjectByName("Bar")!.GetChildObjectByName("X")!) })
        {
            var r = go.AddComponent<MeshRenderer>();
            // The slot counts differ, 3 and 2, so filling a fixed number of slots would not pass
            // for both.
            r.SharedMaterials = Enumerable.Range(0, path == "A/X" ? 3 : 2).Select(i => new Material("m" + i)).ToArray();
            renderers[path] = r;
        }

        var target = holder switch
        {
            "Root" => _root,
            "A" => _root.GetChildObjectByName("A")!,
            _ => renderers["Bar/X"].GameObject,
        };
        var stone = new Material("Stone");
        target.ChangeAllMaterial(stone);

        var changed = renderers.Values.Where(r => r.SharedMaterials.All(m => m == stone)).ToList();
        Assert.Contains(changed, r => r.MaterialCount == slots);
        Assert.All(changed, r => Assert.Equal(r.MaterialCount, r.SharedMaterials.Length));
        // For A and Bar/X exactly one renderer may change, which proves that the branch outside
        // the target keeps its materials.
        Assert.Equal(holder == "Root" ? 2 : 1, changed.Count);
    }

    public static TheoryData<float, float?, float> Fades => new()
    {
        // start alpha, a running tween's end (none), the fade's end
        { 1f, null, 0f },
        { 0f, null, 1f },
        { 1f, 0.2f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Fade_all_completes_running_tweens_then_fades_every_picture_and_text(float start, float? running, float end)
    {
        var image = _root.AddObject("Icon").AddComponent<Image>();
        // The text sits below the inactive Bar, so the fade has to reach inactive objects as well,
        // while the image outside the root must keep its alpha.
        var text = _root.GetChildObjectByName("Bar")!.AddObject("Label").AddComponent<Text>();
        var other = new GameObject("Elsewhere").AddComponent<Image>();
        foreach (var g in new Graphic[] { image, text, other })
        {
            g.Alpha = start;
        }

        if (running is { } earlier)
        {
            // Ten seconds long and only six frames in, this tween is far from its end when the
            // fade begins. Reaching 0.2 at once therefore shows that it was completed, not merely
            // stopped.
            Tween.To(image, () => image.Alpha, a => image.Alpha = a, earlier, 10f).SetEase(Ease.Linear);
            Host.StepFrames(6);
        }

        _root.FadeAll(end, 1f);
        if (running is { } completed)
        {
            // The earlier tween jumped to its end before the fade took over.
            Assert.Equal(completed, image.Alpha, 3);
        }

        Host.StepFrames(30);
        // The fade starts from the completed tween's end where there was one, so in the third row
        // alpha must lie between 0.2 and 0.6, not between 1 and 0.6.
        Assert.InRange(image.Alpha, Math.Min(running ?? start, end) - 0.001f, Math.Max(running ?? start, end) + 0.001f);
        Assert.NotEqual(end, image.Alpha);
        Host.StepFrames(40);
        Assert.Equal(end, image.Alpha, 3);
        Assert.Equal(end, text.Alpha, 3);
        Assert.Equal(start, other.Alpha);
    }
}

using System.Numerics;
using Hush.Engine;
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
        a.AddObject("X").Tag = "A/X";
        a.AddObject("Y").AddObject("X").Tag = "A/Y/X";
        var bar = _root.AddObject("Bar");
        bar.AddObject("X").Tag = "Bar/X";
        bar.SetActive(false);
        _root.AddObject("X").Tag = "X";
    }

    [Fact]
    public void Direct_searches_look_only_at_children()
    {
        Assert.Equal("X", _root.GetChildObjectByName("X")!.Tag);
        Assert.Equal("Bar", _root.GetChildObjectByNameStart("Ba")!.Name);
        Assert.Null(_root.GetChildObjectByName("Y"));
    }

    [Fact]
    public void Deep_searches_go_depth_first_through_inactive_objects()
    {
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
        Assert.Equal(3, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Root do not have object Nope"));
    }

    [Fact]
    public void Added_objects_sit_at_their_parent_and_layers_spread_down()
    {
        _root.Transform.LocalPosition = new Vector3(5, 0, 0);

        var light = _root.AddObject<Probe>("Light");
        _root.SetLayerRec(7);

        Assert.Same(_root.Transform, light.Transform.Parent);
        Assert.Equal(Vector3.Zero, light.Transform.LocalPosition);
        Assert.True(light.Awoken);
        Assert.All(_root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(7, t.GameObject.Layer));
    }

    private sealed class Probe : Component
    {
        public bool Awoken { get; private set; }

        protected override void Awake() => Awoken = true;
    }
}

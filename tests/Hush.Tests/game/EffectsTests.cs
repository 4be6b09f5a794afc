/*
 * Checks three kinds of effect against a built game: cut pieces that hide below a vertex count,
 * effects looked up by name, and camera shake. Each test calls BuildGame before it creates objects
 * or reads the camera. Results that need time, such as a destroyed component or a fading shake,
 * are read after stepping the host.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class EffectsTests : GameSceneTest
{
    /// <summary>
    /// The limit lies between 279 and 280 vertices; -1 makes a piece with no MeshFilter, which must
    /// vanish too.
    /// </summary>
    [Theory]
    [InlineData(279, false)]
    [InlineData(280, true)]
    [InlineData(-1, false)]
    public void A_cut_piece_with_fewer_than_half_a_monsters_vertices_disappears(int vertices, bool stays)
    {
        BuildGame();
        var piece = new GameObject("piece");
        if (vertices >= 0)
        {
            var mesh = new Mesh();
            mesh.SetVertices(new Vector3[vertices]);
            piece.AddComponent<MeshFilter>().Mesh = mesh;
        }

        piece.AddComponent<HideVerticesLow>().Hide();
        Assert.Equal(stays, piece.ActiveSelf);
    }

    [Fact]
    public void Effects_are_found_by_exact_name_first_one_first_and_a_second_registry_removes_itself()
    {
        WriteContent("Fx/Flash", """{ "name": "Flash", "children": [ { "name": "A" } ] }""");
        WriteContent("Fx/FlashToo", """{ "name": "Flash", "children": [ { "name": "B" } ] }""");
        WriteContent("Fx/Smoke", """{ "name": "Smoke", "children": [] }""");
        BuildGame();
        var first = World.Resources.Load<Template>("Fx/Flash")!;
        var second = World.Resources.Load<Template>("Fx/FlashToo")!;
        var smoke = World.Resources.Load<Template>("Fx/Smoke")!;
        var registry = new GameObject("Fx").AddComponent<FxHandler>();
        // Smoke leads the list, so finding Flash takes a name match, and list order settles which
        // of the two Flash templates wins.
        registry.fxs.AddRange(new[] { smoke, first, second });

        Assert.Same(first, FxHandler.Get("Flash"));
        Assert.Same(smoke, FxHandler.Get("Smoke"));
        Assert.Null(FxHandler.Get("flash"));
        Assert.Null(FxHandler.Get("Spark"));

        var duplicate = new GameObject("Fx2").AddComponent<FxHandler>();
        Assert.Same(registry, FxHandler.instance);
        // The duplicate is gone only after a frame; == null is then true for the destroyed
        // component.
        Host.StepFrame();
        Assert.True(duplicate == null);
    }

    [Fact]
    public void Without_a_registry_in_the_scene_an_effect_is_none_and_named_in_the_log()
    {
        BuildGame();
        Assert.Null(FxHandler.Get("Flash"));
        Assert.True(LogSink.Contains("no effects registry in the scene for the effect Flash", LogLevel.Error));
    }

    [Fact]
    public void Shakes_move_the_camera_within_their_strength_add_up_and_end_where_they_began()
    {
        BuildGame();
        var camera = Cam.vlCamera.Transform;
        var rest = camera.LocalPosition;
        Cam.ScreenShake(2f, 0.25f);
        Cam.ScreenShake(1f, 0.5f);
        var widest = 0f;
        // Twelve frames at 60 a second are 0.2 s, so both shakes still run and may reach 2 + 1 = 3
        // together.
        for (var i = 0; i < 12; i++)
        {
            Host.StepFrame();
            widest = MathF.Max(widest, Vector3.Distance(rest, camera.LocalPosition));
        }

        Assert.InRange(widest, 0.5f, 3f);
        StepSeconds(0.4f);
        Assert.True(Vector3.Distance(rest, camera.LocalPosition) < 1e-4f);
    }
}

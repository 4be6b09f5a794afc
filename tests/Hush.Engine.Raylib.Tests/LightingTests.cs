/*
 * Draws small scenes in a real window and reads pixels back to check what lighting, fog, emission
 * and brightness do to them. A test sets up a world, a camera at the origin and solids in front of
 * it, takes a picture with Draw, then asks ScreenOf which pixel a world point lands on. NewWorld
 * comes first, because the objects made after it are not handed a world. Where two pictures are
 * compared, the same scene is drawn twice with one group of settings changed between, so the first
 * picture is the control for the second.
 */
using System.Numerics;

namespace Hush.Engine.Raylib.Tests;

/// <summary>What the lights light: where a lit object is, only a spot's cone, nothing for a light that is off.</summary>
public sealed class LightingTests : WindowTest
{
    public LightingTests(WindowFixture window)
        : base(window)
    {
    }

    // A cube right, left, up and down of the view's centre must show there, not mirrored:
    // our left-handed numbers reach the screen as they stand.
    [WindowTheory]
    [InlineData(1.6f, 0f)]
    [InlineData(-1.6f, 0f)]
    [InlineData(0f, 1.6f)]
    [InlineData(0f, -1.6f)]
    public void A_lit_cube_is_bright_where_it_is_and_the_rest_is_dark(float x, float y) => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        // The point projected is the cube's middle, not its face, yet the pixel still falls on the
        // face: for x = 1.6 the line from the camera crosses the front face, at z 5.5, at x =
        // 1.47, and that face spans 1.1 to 2.1. The light at z 3 stands 2.5 in front of it.
        var centre = new Vector3(x, y, 6f);
        MakeSolid(Primitives.Cube(), centre, Vector3.One, Color.White);
        MakeLight(LightType.Point, new Vector3(x, y, 3f), range: 10f);

        var pixels = Draw(world);

        var (cx, cy) = ScreenOf(camera, centre);
        // Only the offset from the view's centre is negated, so a picture flipped along the tested
        // axis would put the cube on this pixel and fail.
        var (mx, my) = ScreenOf(camera, new Vector3(-x, -y, 6f));
        Assert.True(pixels.Brightness(cx, cy) > 120f, $"the cube's face at ({cx}, {cy}) is {pixels.Brightness(cx, cy)}");
        Assert.True(pixels.Brightness(mx, my) < 8f, $"the mirrored point ({mx}, {my}) is {pixels.Brightness(mx, my)}");
        Assert.True(pixels.Brightness(5, 5) < 8f);
        Assert.True(pixels.Brightness(pixels.Width - 5, pixels.Height - 5) < 8f);
    });

    [WindowFact]
    public void A_spot_light_lights_only_its_cone() => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero, fieldOfView: 90f);
        // The wall is 1 thick around z 10.5, so its near face is at z 10, the depth at which the
        // sample points below are taken.
        MakeSolid(Primitives.Cube(), new Vector3(0, 0, 10.5f), new Vector3(40, 40, 1), Color.White);
        MakeLight(LightType.Spot, Vector3.Zero, range: 30f, intensity: 1.5f, forward: Vector3.UnitZ, spotAngle: 30f);

        var pixels = Draw(world);

        // The cone's half-angle is 15°: lit well inside it, black well outside it, either side.
        var (cx, cy) = ScreenOf(camera, new Vector3(0, 0, 10f));
        // A point at angle a from the axis lies 10 × tan a to the side at depth 10: 8° gives 1.41,
        // 22° gives 4.04, and the cone's edge at 15° is at 2.68. Both samples keep about 7° away
        // from the edge, so a softened rim does not decide the result.
        var inside = ScreenOf(camera, new Vector3(10f * MathF.Tan(8f * MathF.PI / 180f), 0, 10f));
        var right = ScreenOf(camera, new Vector3(10f * MathF.Tan(22f * MathF.PI / 180f), 0, 10f));
        var above = ScreenOf(camera, new Vector3(0, 10f * MathF.Tan(22f * MathF.PI / 180f), 10f));
        Assert.True(pixels.Brightness(cx, cy) > 150f, $"centre {pixels.Brightness(cx, cy)}");
        Assert.True(pixels.Brightness(inside.X, inside.Y) > 100f, $"inside {pixels.Brightness(inside.X, inside.Y)}");
        Assert.True(pixels.Brightness(right.X, right.Y) < 3f, $"right of the cone {pixels.Brightness(right.X, right.Y)}");
        Assert.True(pixels.Brightness(above.X, above.Y) < 3f, $"above the cone {pixels.Brightness(above.X, above.Y)}");
    });

    /// <summary>
    /// The same light is drawn on and then switched off in one of three ways. The first picture
    /// proves that the wall can be lit at the tested pixel, without which a dark second picture
    /// would prove nothing.
    /// </summary>
    [WindowTheory]
    [InlineData("component disabled")]
    [InlineData("object inactive")]
    [InlineData("no intensity")]
    public void A_light_that_is_off_lights_nothing(string how) => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(0, 0, 6), new Vector3(4, 4, 1), Color.White);
        var light = MakeLight(LightType.Point, new Vector3(0, 0, 3), range: 10f);
        var lit = Draw(world);
        switch (how)
        {
            case "component disabled":
                light.Enabled = false;
                break;
            case "object inactive":
                light.GameObject.SetActive(false);
                break;
            // Stands for "no intensity"; any new case name would also land here, so a further way
            // of switching off needs its own branch.
            default:
                light.intensity = 0f;
                break;
        }

        var dark = Draw(world);

        var (cx, cy) = ScreenOf(camera, new Vector3(0, 0, 5.5f));
        Assert.True(lit.Brightness(cx, cy) > 120f);
        Assert.True(dark.Brightness(cx, cy) < 2f, $"{how}: {dark.Brightness(cx, cy)}");
    });

    [WindowFact]
    public void Ambient_light_fog_and_emission_show_without_any_light() => Window.Run(() =>
    {
        var world = NewWorld();
        var env = world.GetSystem<RenderScene>().Environment;
        // A quarter of white on a white surface is 0.25 × 255 = 64, the middle of the 50 to 80
        // allowed for the grey cube below.
        env.AmbientColor = new Color(0.25f, 0.25f, 0.25f);
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(-1.5f, 0, 6), Vector3.One, Color.White);
        // Black reflects none of the ambient light, so whatever this cube shows comes from its
        // emission alone.
        MakeSolid(Primitives.Cube(), new Vector3(1.5f, 0, 6), Vector3.One, Color.Black, emission: new Color(0f, 1f, 0f));
        var near = Draw(world);

        env.FogEnabled = true;
        env.FogMode = FogMode.Linear;
        env.FogStart = 0f;
        // The cubes' near faces are at z 5.5, past this end, so the fog there is at its full
        // strength.
        env.FogEnd = 5f;
        env.FogColor = new Color(0f, 0f, 1f);
        var fogged = Draw(world);

        var grey = ScreenOf(camera, new Vector3(-1.5f, 0, 5.5f));
        var glow = ScreenOf(camera, new Vector3(1.5f, 0, 5.5f));
        var (r, _, _, _) = near.At(grey.X, grey.Y);
        Assert.InRange(r, 50, 80);
        Assert.True(near.At(glow.X, glow.Y).G > 240);
        // Beyond the fog's end a surface is the fog's colour; a glow keeps half of itself.
        var fogGrey = fogged.At(grey.X, grey.Y);
        Assert.True(fogGrey.B > 240 && fogGrey.R < 10, $"{fogGrey}");
        // Half of the full green 255 is about 128, with some 17 levels allowed either way.
        Assert.InRange(fogged.At(glow.X, glow.Y).G, 110, 145);
    });

    [WindowFact]
    public void The_players_brightness_lifts_the_shadows_of_the_finished_picture_and_leaves_black_black() => Window.Run(() =>
    {
        var world = NewWorld();
        var env = world.GetSystem<RenderScene>().Environment;
        // A tenth of white gives about 26 on the face. At brightness 2 that becomes 255 × √0.1 =
        // 81, a lift large enough to stand clear of the tolerance of 12 used below.
        env.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(0, 0, 6), Vector3.One, Color.White);
        var plain = Draw(world);
        env.Brightness = 2f;
        var lifted = Draw(world);

        var face = ScreenOf(camera, new Vector3(0, 0, 5.5f));
        var before = plain.At(face.X, face.Y).R;
        var after = lifted.At(face.X, face.Y).R;

        // A gamma of 2 on a shadow: the square root of its share of white.
        Assert.InRange(before, 15, 45);
        // The expected value is worked out from the measured first picture, not from the ambient
        // colour, so only the brightness step is judged here.
        Assert.InRange(after, 255f * MathF.Sqrt(before / 255f) - 12f, 255f * MathF.Sqrt(before / 255f) + 12f);
        Assert.True(lifted.At(2, 2).R < 3, "the empty background stays black");
    });

    [WindowFact]
    public void A_face_seen_from_behind_is_not_drawn() => Window.Run(() =>
    {
        var world = NewWorld();
        // Full ambient light makes a white surface bright whichever way it faces, so a dark quad
        // means it was left out, not that it was badly lit.
        world.GetSystem<RenderScene>().Environment.AmbientColor = Color.White;
        var camera = MakeCamera(Vector3.Zero);
        // The unit quad faces −Z, towards the camera; turned round it shows its back.
        var front = MakeSolid(Primitives.Quad(), new Vector3(-1.5f, 0, 6), Vector3.One, Color.White);
        var back = MakeSolid(Primitives.Quad(), new Vector3(1.5f, 0, 6), Vector3.One, Color.White);
        // Turning about Y keeps the quad's centre in place, so its position still gives the right
        // pixel.
        back.Transform.EulerAngles = new Vector3(0, 180, 0);

        var pixels = Draw(world);

        var f = ScreenOf(camera, front.Transform.Position);
        var b = ScreenOf(camera, back.Transform.Position);
        Assert.True(pixels.Brightness(f.X, f.Y) > 240f);
        Assert.True(pixels.Brightness(b.X, b.Y) < 2f);
    });
}

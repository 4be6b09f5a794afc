/*
 * Checks steps that act on a whole picture or on special geometry by drawing a scene and reading
 * single pixels. Most tests go through Draw and look up pixels with ScreenOf, while the screenshot
 * test runs the host's frame and decodes the file it wrote. Several scenes have no light on
 * purpose, so that colour can come only from emission, a beam, a particle or an effect. Settings
 * are changed between draws of one world, which makes the order of the draws part of each
 * comparison.
 */
using System.Numerics;
using Hush.Engine.RaylibBackend;

namespace Hush.Engine.Raylib.Tests;

/// <summary>Whole-picture steps: the screenshot, the post effects, meshes that change, beams, particles and blended surfaces.</summary>
public sealed class PictureTests : WindowTest
{
    public PictureTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void The_screenshot_is_written_as_a_png_of_the_frame() => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(1.5f, 0, 6), Vector3.One, Color.Black, emission: new Color(0f, 1f, 0f));
        // A fresh GUID in the folder name keeps runs apart. Nothing here creates the folder, so
        // the test relies on the frame's writing to do it.
        var path = Path.Combine(Path.GetTempPath(), $"hush-shot-{Guid.NewGuid():N}", "frame.png");
        try
        {
            Window.Host.Frame(world);
            Window.Host.Frame(world, path);

            var png = PngImage.Decode(path, File.ReadAllBytes(path));
            Assert.NotNull(png);
            Assert.Equal(WindowFixture.Width, png.Width);
            Assert.Equal(WindowFixture.Height, png.Height);
            // The file's rows run from the top.
            var (x, y) = ScreenOf(camera, new Vector3(1.5f, 0, 5.5f));
            // ScreenOf counts rows from the bottom, so the row is turned over: y = 0 becomes the
            // file's last row, Height - 1. Four bytes per pixel follow in the order red, green,
            // blue, alpha, so i is red and i + 1 green.
            var i = (((png.Height - 1 - y) * png.Width) + x) * 4;
            Assert.True(png.Rgba[i + 1] > 240 && png.Rgba[i] < 10, "the green cube is where it was drawn");
            // The same row with the column mirrored, which must not be green; a picture written
            // flipped left to right fails here.
            var j = (((png.Height - 1 - y) * png.Width) + (png.Width - 1 - x)) * 4;
            Assert.True(png.Rgba[j + 1] < 20);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    });

    [WindowFact]
    public void Night_vision_turns_the_picture_green_and_sees_into_the_dark() => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(0, 0, 10.5f), new Vector3(40, 40, 1), new Color(0.5f, 0.5f, 0.5f));
        var plain = Draw(world);
        // One effect component serves both later pictures: it is set to night vision for the first
        // and then switched to grain for the second.
        var effect = camera.GameObject.AddComponent<PostEffect>();
        effect.UseNightVision();
        var green = Draw(world);
        effect.UseGrain();
        var grain = Draw(world);

        var (cx, cy) = ScreenOf(camera, new Vector3(0, 0, 10f));
        Assert.True(plain.Brightness(cx, cy) < 3f, "with no light the wall is black");
        var (r, g, b, _) = green.At(cx, cy);
        Assert.True(g > 60 && g > 2 * r && g > 2 * b, $"night vision: {r} {g} {b}");
        // The room's grain leaves black nearly black, and the vignette darkens the corners most.
        Assert.True(grain.Brightness(cx, cy) < 6f);
        // Compares a 20 by 20 block at a corner with one around the centre; averages are used
        // because a single pixel could be thrown off by noise.
        Assert.True(Mean(green, 2, 2, 20) < Mean(green, cx - 10, cy - 10, 20) * 0.7f);
    });

    [WindowFact]
    public void A_mesh_is_uploaded_once_and_again_when_it_changes() => Window.Run(() =>
    {
        var world = NewWorld();
        world.GetSystem<RenderScene>().Environment.AmbientColor = Color.White;
        var camera = MakeCamera(Vector3.Zero);
        var mesh = Primitives.Quad();
        MakeSolid(mesh, new Vector3(0, 0, 6), Vector3.One, Color.White);
        var before = Draw(world, frames: 3);
        // The count is taken after the first draws and only differences are tested, since the
        // renderer belongs to the window and may have uploaded other meshes before.
        var uploads = Window.Renderer.Meshes.Uploads;
        Draw(world, frames: 3);
        Assert.Equal(uploads, Window.Renderer.Meshes.Uploads);

        // Moves the mesh's own vertices while the object stays put, so the quad can show at its
        // new place only if the changed data reaches the graphics card. It then spans x 1 to 2 in
        // place of -0.5 to 0.5, so the two sample points never share a quad.
        mesh.Translate(new Vector3(1.5f, 0, 0));
        var after = Draw(world);

        Assert.Equal(uploads + 1, Window.Renderer.Meshes.Uploads);
        var (ox, oy) = ScreenOf(camera, new Vector3(0, 0, 6));
        var (nx, ny) = ScreenOf(camera, new Vector3(1.5f, 0, 6));
        Assert.True(before.Brightness(ox, oy) > 240f && before.Brightness(nx, ny) < 20f);
        Assert.True(after.Brightness(nx, ny) > 240f && after.Brightness(ox, oy) < 20f);
    });

    [WindowFact]
    public void A_beam_glows_along_its_line_and_particles_show_as_dots() => Window.Run(() =>
    {
        var world = NewWorld();
        var camera = MakeCamera(Vector3.Zero);
        var line = new GameObject("Beam").AddComponent<VolumetricLine>();
        line.SetStartAndEndPoints(new Vector3(-2, 1, 8), new Vector3(2, 1, 8));
        line.lineWidth = 0.2f;
        line.lineColor = new Color(1f, 0.2f, 0.2f);
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.Transform.Position = new Vector3(0, -1.5f, 8);
        // No speed, no steady emission and a long life leave the one particle from Emit as the
        // only one, unmoving while the frame is drawn.
        ps.startSpeed = 0f;
        ps.startSize = 0.6f;
        ps.startLifetime = 100f;
        ps.emissionRate = 0f;
        ps.startColor = new Color(0.2f, 0.4f, 1f);
        ps.Emit(1);

        var pixels = Draw(world);

        // The samples stay half a unit inside the beam's ends at -2 and 2, away from how the ends
        // are shaped.
        foreach (var x in new[] { -1.5f, 0f, 1.5f })
        {
            var (bx, by) = ScreenOf(camera, new Vector3(x, 1, 8));
            var (r, g, _, _) = pixels.At(bx, by);
            Assert.True(r > 200 && g < 120, $"beam at x {x}: {r} {g}");
        }

        var (px, py) = ScreenOf(camera, new Vector3(0, -1.5f, 8));
        Assert.True(pixels.At(px, py).B > 150, "the particle's middle");
        var (ex, ey) = ScreenOf(camera, new Vector3(0.6f, -1.5f, 8));
        Assert.True(pixels.Brightness(ex, ey) < 5f, "beyond the particle's size");
        // The point between the beam at y 1 and the particle at y -1.5 must stay dark, so neither
        // may spread over the picture.
        Assert.True(pixels.Brightness(ScreenOf(camera, new Vector3(0, 0, 8)).X, ScreenOf(camera, new Vector3(0, 0, 8)).Y) < 5f);
    });

    [WindowFact]
    public void A_transparent_surface_blends_with_what_is_behind_it() => Window.Run(() =>
    {
        var world = NewWorld();
        world.GetSystem<RenderScene>().Environment.AmbientColor = Color.White;
        var camera = MakeCamera(Vector3.Zero);
        MakeSolid(Primitives.Cube(), new Vector3(0, 0, 10.5f), new Vector3(40, 40, 1), new Color(0f, 0f, 1f));
        // Red at alpha 0.5 over the blue wall mixes to half of each, about 128 in both channels.
        // An opaque quad would leave no blue, and a missing one no red.
        var glass = MakeSolid(Primitives.Quad(), new Vector3(0, 0, 5), new Vector3(2, 2, 1), new Color(1f, 0f, 0f, 0.5f));
        glass.SharedMaterial!.RenderMode = RenderMode.Transparent;

        var pixels = Draw(world);

        var (x, y) = ScreenOf(camera, new Vector3(0, 0, 5));
        var (r, _, b, _) = pixels.At(x, y);
        Assert.InRange(r, 110, 145);
        Assert.InRange(b, 110, 145);
    });

    /// <summary>
    /// Averages a square block whose lower corner is (x0, y0). The block must lie inside the
    /// picture, and size must be above 0, as 0 would divide zero by zero and give NaN.
    /// </summary>
    private static float Mean(ScreenPixels pixels, int x0, int y0, int size)
    {
        var sum = 0f;
        for (var y = y0; y < y0 + size; y++)
        {
            for (var x = x0; x < x0 + size; x++)
            {
                sum += pixels.Brightness(x, y);
            }
        }

        return sum / (size * size);
    }
}

/*
 * Main either takes the short first-frame path or reads the size and frame count, opens the window
 * and hands over to Run. Run loads the shaders, meshes and room, draws warm-up and then measured
 * frames through an offscreen target and the post pass, and returns the JSON line. Everything in
 * Run needs the window's graphics context, so it must come after InitWindow and before
 * CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace Hush.NaiveBaseline;

/// <summary>
/// The yardstick for the game's lighting: a bare raylib program that draws a room of 56 meshes,
/// every pixel looping over every one of 5 point lights (Lambert, a highlight and fog), then the
/// game's grain-and-vignette post pass, at the size asked, without vsync. It times frames as the
/// game's bench does (after a warm-up) and prints one JSON line.
/// With --first-frame it only opens the window, draws one cleared frame and quits: the bare start-up
/// the game's is compared with.
/// Usage: Hush.NaiveBaseline [--size WxH] [--frames N] [--first-frame]
/// </summary>
public static class Program
{
    /// <summary>
    /// The normal is transformed with w = 0, so only the rotation and scale part of matNormal
    /// affects it, not a translation.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 vWorld;
        out vec3 vNormal;
        void main()
        {
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// In uLight, xyz is the position and w the range. The window fades a light to nothing at its
    /// range: at distance 10 with range 20 it is 1 - 100/400 = 0.75, squared to about 0.56. The
    /// 1e-8 floor avoids a division by zero on a point at the light itself. Fog grows with the
    /// squared distance: 50 units give 1 - exp(-1), about 0.63.
    /// </summary>
    private const string Fragment = """
        #version 330
        #define LIGHTS 5
        in vec3 vWorld;
        in vec3 vNormal;
        uniform vec4 colDiffuse;
        uniform vec3 uEye;
        uniform vec4 uLight[LIGHTS];
        uniform vec3 uLightColor[LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(vNormal);
            vec3 toEye = uEye - vWorld;
            float eyeDistance = length(toEye);
            vec3 v = toEye / eyeDistance;
            vec3 diffuse = vec3(0.03);
            vec3 specular = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 d = uLight[i].xyz - vWorld;
                float distance2 = dot(d, d);
                vec3 l = d * inversesqrt(max(distance2, 1e-8));
                float window = max(1.0 - distance2 / (uLight[i].w * uLight[i].w), 0.0);
                vec3 radiance = uLightColor[i] * window * window;
                diffuse += radiance * max(dot(n, l), 0.0);
                specular += radiance * pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12;
            }
            float fog = 1.0 - exp(-(0.02 * eyeDistance) * (0.02 * eyeDistance));
            vec3 color = mix(colDiffuse.rgb * diffuse + specular, vec3(0.012, 0.014, 0.02), fog);
            finalColor = vec4(color, 1.0);
        }
        """;

    public static int Main(string[] args)
    {
        var (width, height, frames) = (540, 1163, 600);
        // Checked before the other options are read, so this path uses the default 540 by 1163
        // whatever --size says.
        if (args.Contains("--first-frame"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, "Hush baseline");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return 0;
        }

        // Arguments are taken two at a time; an unknown name is skipped together with its value.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Hush baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("baseline: no window");
            return 1;
        }

        // The result is kept as text and printed after the window is closed.
        var result = Run(width, height, frames);
        Raylib.CloseWindow();
        Console.WriteLine(result);
        return 0;
    }

    private static unsafe string Run(int width, int height, int frames)
    {
        var lit = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMesh uploads each mesh's model and normal matrices through these slots.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        // A null vertex shader makes raylib use its default one.
        var post = Raylib.LoadShaderFromMemory(null, ReadPost());
        var eye = Raylib.GetShaderLocation(lit, "uEye");
        var lightLoc = Raylib.GetShaderLocation(lit, "uLight");
        var lightColorLoc = Raylib.GetShaderLocation(lit, "uLightColor");
        SetPost(post, width, height);

        var cube = Raylib.GenMeshCube(1, 1, 1);
        var sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        var items = Room();
        // Position in xyz and range in w, paired by index with the colors below. Both arrays need
        // five entries to match LIGHTS in the fragment shader.
        var lights = new[] { new Vector4(0, 25, 20, 60), new Vector4(-20, 6, 30, 20), new Vector4(20, 6, 30, 20), new Vector4(0, 3, 12, 14), new Vector4(8, 12, 38, 24) };
        var colors = new[] { new Vector3(0.8f, 0.8f, 0.9f), new Vector3(1f, 0.6f, 0.3f), new Vector3(1f, 0.6f, 0.3f), new Vector3(0.9f, 0.8f, 0.6f), new Vector3(0.6f, 0.7f, 1f) };
        // The lights do not move, so they are uploaded once, before the loop; the pointer is valid
        // only while the array is pinned.
        fixed (Vector4* l = lights)
        {
            Raylib.SetShaderValueV(lit, lightLoc, l, ShaderUniformDataType.Vec4, lights.Length);
        }

        fixed (Vector3* c = colors)
        {
            Raylib.SetShaderValueV(lit, lightColorLoc, c, ShaderUniformDataType.Vec3, colors.Length);
        }

        var target = Raylib.LoadRenderTexture(width, height);
        var camera = new Camera3D(new Vector3(0, 6, 0), new Vector3(0, 6, 1), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new double[frames];
        var cpu = TimeSpan.Zero;
        // Frames -120 to -1 are the warm-up: they are drawn like the others but not recorded.
        // Processor time is first read at frame 0 so that it covers the same frames as the
        // timings.
        for (var f = -120; f < frames; f++)
        {
            if (f == 0)
            {
                cpu = ProcessorTime();
            }

            var start = Stopwatch.GetTimestamp();
            // The game's bench camera: slowly left and right, a little up and down.
            var t = (f + 120) / 60f;
            // Yaw swings 40 degrees to either side and pitch runs from -1 to 9 degrees, positive
            // being downward because the target's Y takes -sin(pitch). At t = 0 the yaw is 0 and
            // the pitch 4, so the camera looks along +Z and slightly down.
            var yaw = 40f * MathF.Sin(t * 0.5f) * MathF.PI / 180f;
            var pitch = (4f + (5f * MathF.Sin(t * 0.37f))) * MathF.PI / 180f;
            camera.Target = camera.Position + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            var position = camera.Position;
            Raylib.SetShaderValue(lit, eye, &position, ShaderUniformDataType.Vec3);

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(camera);
            foreach (var (isCube, transform, color) in items)
            {
                // All items share one material, so the color has to be set right before each draw.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(isCube ? cube : sphere, material, transform);
            }

            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.BeginShaderMode(post);
            // Render textures are stored bottom row first; the negative source height flips the
            // picture upright.
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
            if (f >= 0)
            {
                // Taken after EndDrawing, so the buffer swap is part of the frame time.
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        var cpuPerFrame = (ProcessorTime() - cpu).TotalMilliseconds / frames;
        var total = times.Sum();
        // Sorting lets the median and p99 be read by index: 600 frames use entries 300 and 594. At
        // least one frame is needed, since an empty array has no entry 0.
        Array.Sort(times);
        // Doubled braces come out as single ones, and the invariant culture keeps the decimal
        // point that JSON requires.
        return string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"naive\",\"width\":{width},\"height\":{height},\"frames\":{frames},\"renderers\":{items.Count},\"lights\":{lights.Length},\"median_ms\":{times[frames / 2]:0.000},\"p99_ms\":{times[(int)(frames * 0.99)]:0.000},\"fps\":{frames / (total / 1000):0.0},\"cpu_ms_per_frame\":{cpuPerFrame:0.000}}}");
    }

    /// <summary>A room of 56 meshes: its shell, furniture and figures, about as much of the screen as the game's busiest room.</summary>
    private static List<(bool Cube, Matrix4x4 Transform, Color Color)> Room()
    {
        var items = new List<(bool, Matrix4x4, Color)>();
        var wall = new Color(77, 84, 102, 255);
        // Scaling comes before translation so that the size does not stretch the position.
        // System.Numerics keeps the translation in the last row while raylib expects it in the
        // last column, hence the transpose. Both meshes are one unit across, so size is the full
        // extent.
        void Add(bool cube, Vector3 at, Vector3 size, Color color) =>
            items.Add((cube, Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at)), color));
        Add(true, new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), new Color(61, 54, 48, 255));
        Add(true, new Vector3(0, 30.5f, 20), new Vector3(60, 1, 80), wall);
        Add(true, new Vector3(0, 15, 60.5f), new Vector3(60, 30, 1), wall);
        Add(true, new Vector3(0, 15, -20.5f), new Vector3(60, 30, 1), wall);
        Add(true, new Vector3(-30.5f, 15, 20), new Vector3(1, 30, 80), wall);
        Add(true, new Vector3(30.5f, 15, 20), new Vector3(1, 30, 80), wall);
        // Six shell pieces are already in, so this adds 50 figures in rows of seven: i = 8 lands
        // in column 1, row 1, at x = -16, z = 20. Every third is a sphere, 17 in all, and the rest
        // are boxes.
        for (var i = 0; items.Count < 56; i++)
        {
            var x = -24 + ((i % 7) * 8f);
            var z = 14 + ((i / 7) * 6f);
            var wood = new Color(56, 43, 36, 255);
            var skin = new Color(219, 214, 196, 255);
            Add(i % 3 != 0, new Vector3(x, 3 + (i % 4), z), new Vector3(3, 6 + (i % 5), 3), i % 3 == 0 ? skin : wood);
        }

        return items;
    }

    /// <summary>
    /// User and kernel time summed over all threads of the process, so the per-frame figure can
    /// exceed the wall time of a frame.
    /// </summary>
    private static TimeSpan ProcessorTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static string ReadPost()
    {
        // The shader must be embedded in the assembly under exactly this name; otherwise the
        // stream is null and the reader's constructor throws.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("post.frag")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Called once before the loop, as the size stays fixed for the run. The values sit in locals
    /// because SetShaderValue takes their address.
    /// </summary>
    private static unsafe void SetPost(Shader post, int width, int height)
    {
        var mode = 1;
        var grain = 0.05f;
        var vignette = 0.35f;
        var resolution = new Vector2(width, height);
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "uMode"), &mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "uGrain"), &grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "uVignette"), &vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "uResolution"), &resolution, ShaderUniformDataType.Vec2);
    }
}

/*
 * Build first writes fog and ambient light into the world's RenderScene, then makes five meshes
 * that the stage methods share, and runs those stages in turn. Shell, furniture and monsters all
 * go through Solid, which gives an object its mesh, renderer and own material; Part hangs such an
 * object under a monster's root, and Head adds eyes to that. Panel and Label do the same work for
 * the interface. The camera must exist before the lights, because the torch is parented to it.
 * Units and positions are written for a player at the origin looking along +Z.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>
/// A full room built in code for the frame benchmark and for looking at the renderer: a bedroom
/// 60 × 30 × 60 (the player's seat 20 from the back wall, 40 from the front) with large furniture,
/// a moonlit window beside the player, four monsters of
/// primitives with glowing eyes, sixteen lights (moon, torch, a night light, a bulb, candles), fog,
/// candle flames, a moonbeam and the interface's main controls. The camera sweeps slowly left and
/// right so the frames differ.
/// </summary>
public static class BenchRoom
{
    /// <summary>
    /// Kept by hand, not counted from the scene: moon, torch, night light and bulb make 4, and the
    /// candle list in BuildLights adds 12. Adding or removing a light there means changing this
    /// number too.
    /// </summary>
    public const int LightCount = 16;

    /// <summary>
    /// Base colours, varied at the call by a factor such as s_wood * 0.8f. Solid puts each into a
    /// new Material, so a later change to one object's material leaves the others of that colour
    /// alone.
    /// </summary>
    private static readonly Color s_wall = new(0.30f, 0.33f, 0.40f);
    private static readonly Color s_floor = new(0.24f, 0.21f, 0.19f);
    private static readonly Color s_wood = new(0.22f, 0.17f, 0.14f);
    private static readonly Color s_cloth = new(0.26f, 0.28f, 0.34f);
    private static readonly Color s_skin = new(0.86f, 0.84f, 0.77f);
    private static readonly Color s_dark = new(0.07f, 0.07f, 0.09f);
    private static readonly Color s_amber = new(1f, 0.62f, 0.3f);

    /// <summary>Builds the room into the world's active scene; returns the camera.</summary>
    public static Camera Build(World world)
    {
        // The world is used here only to reach the render environment; the GameObjects below are
        // constructed without being handed it.
        ArgumentNullException.ThrowIfNull(world);
        var env = world.GetSystem<RenderScene>().Environment;
        env.AmbientColor = new Color(0.035f, 0.035f, 0.045f);
        env.FogEnabled = true;
        env.FogMode = FogMode.ExponentialSquared;
        // In the usual formula for this mode, exp(-(density × distance)²), the front wall 40 away
        // gives exp(-0.64), so about 53% of its colour remains; raising the density soon hides the
        // monsters at the far end.
        env.FogDensity = 0.02f;
        env.FogColor = new Color(0.012f, 0.014f, 0.02f);

        // Each mesh is made once and referenced by every object of that shape, so editing one of
        // them would reshape all its users.
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere();
        var capsule = Primitives.Capsule();
        var cylinder = Primitives.Cylinder();
        var quad = Primitives.Quad();
        var camera = BuildCamera();
        BuildShell(cube, quad);
        BuildFurniture(cube, cylinder);
        BuildMonsters(cube, sphere, capsule, cylinder);
        BuildLights(camera, sphere);
        BuildInterface();
        return camera;
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 6, 0);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // The farthest room corner is about 56 from the camera, so nothing in the room is cut off
        // by this plane.
        camera.farClipPlane = 200f;
        camera.backgroundColor = Color.Black;
        go.AddComponent<PostEffect>().UseGrain();
        // The sweep writes the camera's angles at each update, so a rotation set here would not
        // last.
        go.AddComponent<BenchSweep>();
        return camera;
    }

    /// <summary>
    /// The slabs are 1 thick and centred half a unit outside the room, which puts their inner faces
    /// on round numbers: floor at y 0, ceiling at 30, sides at x ±30, back at z -20 and front at z
    /// 40.
    /// </summary>
    private static void BuildShell(Mesh cube, Mesh quad)
    {
        Solid("Floor", cube, new Vector3(0, -0.5f, 10), new Vector3(60, 1, 60), s_floor);
        Solid("Ceiling", cube, new Vector3(0, 30.5f, 10), new Vector3(60, 1, 60), s_wall * 0.9f);
        Solid("Wall Front", cube, new Vector3(0, 15, 40.5f), new Vector3(60, 30, 1), s_wall);
        Solid("Wall Back", cube, new Vector3(0, 15, -20.5f), new Vector3(60, 30, 1), s_wall);
        Solid("Wall Left", cube, new Vector3(-30.5f, 15, 10), new Vector3(1, 30, 60), s_wall);
        Solid("Wall Right", cube, new Vector3(30.5f, 15, 10), new Vector3(1, 30, 60), s_wall);

        // The window on the left wall beside the player, faint blue, facing into the room.
        var window = Solid("Window", quad, new Vector3(-29.9f, 17, 2), new Vector3(10, 12, 1), new Color(0.1f, 0.12f, 0.18f));
        // Turns the quad from the XY plane to lie along the wall, so its width of 10 now runs
        // along Z, from -3 to 7.
        window.Transform.EulerAngles = new Vector3(0, -90, 0);
        window.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.10f, 0.14f, 0.26f);
        // Set 0.05 in front of the window, which is itself 0.1 in front of the wall's face at x
        // -30; without these gaps the surfaces would share a plane and flicker.
        Solid("Window Cross", quad, new Vector3(-29.85f, 17, 2), new Vector3(0.6f, 12, 1), s_dark).Transform.EulerAngles = new Vector3(0, -90, 0);
    }

    /// <summary>
    /// Boxes are placed by their centre, so one that stands on the floor has y equal to half its
    /// height: the wardrobe, 20 tall, sits at y 10, and its top, 1 thick, at 20.5.
    /// </summary>
    private static void BuildFurniture(Mesh cube, Mesh cylinder)
    {
        Solid("Wardrobe", cube, new Vector3(-21, 10, 36), new Vector3(9, 20, 4.5f), s_wood);
        Solid("Wardrobe Top", cube, new Vector3(-21, 20.5f, 36), new Vector3(10, 1, 5), s_wood * 0.8f);
        Solid("Bed", cube, new Vector3(22, 2, 22), new Vector3(10, 4, 16), s_cloth);
        Solid("Bed Head", cube, new Vector3(22, 5, 30), new Vector3(10, 10, 1), s_wood);
        Solid("Shelves", cube, new Vector3(27, 8, -6), new Vector3(4, 16, 12), s_wood);
        for (var i = 0; i < 4; i++)
        {
            // Boards come at y 3, 7, 11 and 15, centred on the front face of the shelves block (x
            // 27 - 2 = 25), so half of each board's depth sticks out. The first four candles are
            // placed by these heights.
            Solid("Shelf", cube, new Vector3(25, 3 + (i * 4), -6), new Vector3(1, 0.4f, 12), s_wood * 1.2f);
        }

        Solid("Table", cube, new Vector3(-14, 5, -12), new Vector3(10, 0.8f, 6), s_wood);
        for (var i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the side and i < 2 the row, so 0 to 3 give (-18.3, -14.4),
            // (-9.7, -14.4), (-18.3, -9.6) and (-9.7, -9.6): one leg per corner.
            var x = i % 2 == 0 ? -18.3f : -9.7f;
            var z = i < 2 ? -14.4f : -9.6f;
            Solid("Table Leg", cylinder, new Vector3(x, 2.5f, z), new Vector3(0.6f, 2.5f, 0.6f), s_wood * 0.8f);
        }

        Solid("Cot", cube, new Vector3(2, 3, 30), new Vector3(8, 2, 5), s_cloth * 0.8f);
        for (var i = 0; i < 9; i++)
        {
            // Nine bars from x -1.6 to 5.6, within the cot's span of -2 to 6, along the edge
            // nearest the player.
            Solid("Cot Bar", cylinder, new Vector3(-1.6f + (i * 0.9f), 5, 27.6f), new Vector3(0.2f, 1.2f, 0.2f), s_wood * 1.3f);
        }

        Solid("Chair Seat", cube, new Vector3(8, 3.5f, 8), new Vector3(4, 0.6f, 4), s_wood);
        Solid("Chair Back", cube, new Vector3(8, 7, 9.8f), new Vector3(4, 7, 0.5f), s_wood);
        Solid("Chest", cube, new Vector3(-26, 2, -16), new Vector3(6, 4, 4), s_wood * 0.9f);
    }

    /// <summary>
    /// Part positions are local to each root, and Root turns local +Z towards the player, so a
    /// positive Z such as the broad one's head at 1.6 leans forward.
    /// </summary>
    private static void BuildMonsters(Mesh cube, Mesh sphere, Mesh capsule, Mesh cylinder)
    {
        // Tall and thin: long arms, a head too small.
        var tall = Root("Monster Tall", new Vector3(-6, 0, 34));
        Part(tall, "Leg L", cylinder, new Vector3(-0.7f, 5, 0), new Vector3(0.8f, 5, 0.8f), s_dark);
        Part(tall, "Leg R", cylinder, new Vector3(0.7f, 5, 0), new Vector3(0.8f, 5, 0.8f), s_dark);
        Part(tall, "Body", capsule, new Vector3(0, 14, 0), new Vector3(3, 5, 2), s_dark * 1.3f);
        Part(tall, "Arm L", cylinder, new Vector3(-2.2f, 11, 0), new Vector3(0.6f, 7, 0.6f), s_skin);
        Part(tall, "Arm R", cylinder, new Vector3(2.2f, 11, 0), new Vector3(0.6f, 7, 0.6f), s_skin);
        Head(tall, sphere, new Vector3(0, 20.6f, 0), 1.8f);

        // Hunched and broad.
        var broad = Root("Monster Broad", new Vector3(11, 0, 31));
        Part(broad, "Legs", cube, new Vector3(0, 3, 0), new Vector3(5, 6, 2.5f), s_dark);
        Part(broad, "Body", sphere, new Vector3(0, 9, -0.8f), new Vector3(8, 7, 5), s_dark * 1.4f);
        Part(broad, "Arm L", capsule, new Vector3(-4.5f, 7, 0.5f), new Vector3(1.6f, 3.5f, 1.6f), s_skin);
        Part(broad, "Arm R", capsule, new Vector3(4.5f, 7, 0.5f), new Vector3(1.6f, 3.5f, 1.6f), s_skin);
        Head(broad, sphere, new Vector3(0, 12, 1.6f), 2.6f);

        // A crawler on the ceiling, upside down.
        var crawler = Root("Monster Crawler", new Vector3(-3, 28.5f, 24));
        // Replaces the facing Root gave. Local Y now points down and local Z towards the player's
        // end, so the head at local (0, 1.4, 4.4) lands at about (-3, 27.1, 19.6).
        crawler.Transform.EulerAngles = new Vector3(0, 180, 180);
        // Lays the capsule's long axis along Z, flat under the ceiling instead of hanging from it.
        Part(crawler, "Body", capsule, new Vector3(0, 1.2f, 0), new Vector3(2.6f, 4, 2.6f), s_skin).Transform.EulerAngles = new Vector3(90, 0, 0);
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -2.2f : 2.2f;
            var z = i < 2 ? -2.6f : 2.6f;
            Part(crawler, "Limb", cylinder, new Vector3(x, 0.6f, z), new Vector3(0.5f, 1.6f, 0.5f), s_skin).Transform.EulerAngles = new Vector3(0, 0, x < 0 ? -40 : 40);
        }

        Head(crawler, sphere, new Vector3(0, 1.4f, 4.4f), 2f);

        // A large one carrying a small one on its shoulder.
        var big = Root("Monster Big", new Vector3(-20, 0, 22));
        Part(big, "Legs", cylinder, new Vector3(0, 4, 0), new Vector3(3.4f, 4, 2.4f), s_dark);
        Part(big, "Body", capsule, new Vector3(0, 12, 0), new Vector3(5, 6, 3.4f), s_dark * 1.2f);
        Head(big, sphere, new Vector3(0, 19, 0.4f), 2.8f);
        // The small one is made of parts of the same root, not a root of its own, so it moves and
        // turns with its carrier.
        Part(big, "Small Body", capsule, new Vector3(3, 19, 0), new Vector3(1.6f, 1.8f, 1.4f), s_skin);
        Head(big, sphere, new Vector3(3, 22, 0.2f), 1.4f);
    }

    private static void BuildLights(Camera camera, Mesh sphere)
    {
        var moon = new GameObject("Moonlight");
        // Through the window beside the player, into the room: it catches what the player faces.
        moon.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(1f, -0.55f, 0.7f)), Vector3.UnitY);
        // Range is 0 because a directional light has no distance to fall off over.
        Light(moon, LightType.Directional, new Color(0.55f, 0.65f, 1f), 0.22f, 0f);

        // The item's light: a torch of 35° and range 70 held a little below the eye.
        var torch = new GameObject("Torch");
        // Parented without keeping the world position, so the offset set next is read in the
        // camera's space and the torch swings with the sweep.
        torch.Transform.SetParent(camera.Transform, worldPositionStays: false);
        torch.Transform.LocalPosition = new Vector3(0.6f, -0.8f, 0.2f);
        var torchLight = Light(torch, LightType.Spot, new Color(1f, 0.95f, 0.85f), 1.5f, 70f);
        torchLight.spotAngle = 35f;

        var night = new GameObject("Night Light");
        night.Transform.Position = new Vector3(1, 4.5f, 28);
        Light(night, LightType.Point, s_amber, 0.9f, 14f);
        var bulb = new GameObject("Bulb");
        bulb.Transform.Position = new Vector3(12, 25, 24);
        Light(bulb, LightType.Point, new Color(1f, 0.8f, 0.55f), 0.55f, 26f);
        // Takes the bulb's position by value and is not its child: the bulb must be placed first,
        // and moving it later would leave the glass behind.
        Solid("Bulb Glass", sphere, bulb.Transform.Position, new Vector3(1.2f), s_amber).GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = s_amber * 0.9f;

        // Candles along the shelves, the table, the chest and the floor: small warm lights.
        Span<Vector3> candles = stackalloc Vector3[]
        {
            new(24.5f, 3.8f, -10), new(24.5f, 7.8f, -3), new(24.5f, 11.8f, -8), new(24.5f, 15.8f, -2),
            new(-16, 6, -12), new(-12, 6, -11), new(-26, 4.6f, -16), new(-24, 4.6f, -15),
            new(6, 0.8f, 14), new(-4, 0.8f, 16), new(24, 4.8f, 16), new(-19, 21.6f, 35),
        };
        for (var i = 0; i < candles.Length; i++)
        {
            var candle = new GameObject("Candle");
            candle.Transform.Position = candles[i];
            Light(candle, LightType.Point, s_amber, 0.55f, 7f);
            // The wax is 1.2 tall and centred 0.6 below the light, which puts the light at its
            // tip.
            var wax = Solid("Wax", sphere, candles[i] - new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), new Color(0.9f, 0.85f, 0.7f));
            wax.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = s_amber * 0.15f;
            // Candles 0, 3, 6 and 9 get particles, so 4 of the 12 burn visibly while all of them
            // give light.
            if (i % 3 == 0)
            {
                Flame(candle);
            }
        }

        var beam = new GameObject("Moonbeam");
        var line = beam.AddComponent<VolumetricLine>();
        // Starts just inside the window and ends near the floor. It is drawn as a line and carries
        // no Light, so it does not count towards LightCount.
        line.SetStartAndEndPoints(new Vector3(-29, 20, 2), new Vector3(-12, 0.2f, 14));
        line.lineWidth = 2.5f;
        line.lineColor = new Color(0.35f, 0.45f, 0.7f, 0.18f);
    }

    private static void Flame(GameObject candle)
    {
        var go = new GameObject("Flame");
        go.Transform.SetParent(candle.Transform, worldPositionStays: false);
        // Tips the forward axis upright, so that particles sent along it rise.
        go.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 24f;
        ps.startLifetime = 0.5f;
        // With 24 particles a second living 0.5 to 0.8 seconds, a flame holds roughly 12 to 19 at
        // once; rate and lifetime together set the particle load.
        ps.startLifetimeMax = 0.8f;
        ps.startSpeed = 0.8f;
        ps.startSpeedMax = 1.4f;
        ps.startSize = 0.5f;
        ps.startSizeMax = 0.8f;
        ps.shapeAngle = 8f;
        ps.startColor = new Color(1f, 0.65f, 0.25f, 0.9f);
        ps.colorOverLifetime = true;
        // The end alpha of 0 lets particles fade out rather than vanish at the end of their life.
        ps.endColor = new Color(0.6f, 0.1f, 0f, 0f);
        ps.sizeOverLifetime = true;
        ps.endSizeMultiplier = 0.2f;
        ps.simulationSpace = ParticleSimulationSpace.World;
    }

    private static void BuildInterface()
    {
        var go = new GameObject("HUD");
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();

        var hide = Panel(canvas, "Hide", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 560), new Color(0.04f, 0.04f, 0.05f, 0.72f));
        hide.GameObject.AddComponent<Button>();
        Label(hide, "HIDE", 120, true, new Color(0.92f, 0.9f, 0.86f));

        // A thick bar gauge with its track, as the item's charge is shown.
        var track = Panel(canvas, "Torch Track", new Vector2(1f, 1f), new Vector2(-60, -90), new Vector2(420, 70), new Color(0.04f, 0.04f, 0.05f, 0.72f), pivot: new Vector2(1, 1));
        // Inset by 10 on each side of the 420 × 70 track, hence 400 × 50; resize both together.
        var charge = Panel(track, "Torch Charge", new Vector2(0f, 0f), new Vector2(10, 10), new Vector2(400, 50), new Color(1f, 0.7f, 0.3f, 0.9f), pivot: Vector2.Zero);
        var image = charge.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // At 0.72 of a 400-wide bar, 288 units are filled.
        image.FillAmount = 0.72f;

        var level = Panel(canvas, "Level", new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(620, 160), new Color(0.04f, 0.04f, 0.05f, 0.6f), pivot: new Vector2(0, 1));
        // Mixes Cyrillic and Latin letters, so the text needs glyphs from both.
        Label(level, "Уровень 7 · Level 7", 64, false, new Color(0.9f, 0.88f, 0.84f));
    }

    /// <summary>
    /// Both anchors are the same point, so SizeDelta is the panel's whole size and position is the
    /// offset of its pivot from that point. Without a pivot the bottom centre is used: the Hide
    /// panel starts 150 above the bottom edge and reaches 710.
    /// </summary>
    private static RectTransform Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        go.AddComponent<Image>().Color = color;
        return rect;
    }

    private static void Label(RectTransform parent, string text, float size, bool bold, Color color)
    {
        var go = new GameObject(text);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero SizeDelta stretch the label over its parent, so
        // the centred text follows the panel's size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var label = go.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Alignment = UiAlignment.MiddleCenter;
        label.Color = color;
    }

    private static GameObject Root(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Facing the player's seat.
        var toPlayer = new Vector3(-position.X, 0, -position.Z);
        // Height is left out so the figure turns without tilting. The position must not have both
        // X and Z at 0, since normalizing a zero vector gives NaN.
        go.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toPlayer), Vector3.UnitY);
        return go;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Vector3 local, Vector3 scale, Color color)
    {
        var go = Solid(name, mesh, local, scale, color);
        // Solid has already set local position and scale; not keeping the world position leaves
        // those numbers as they are, now relative to the root.
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        return go;
    }

    private static void Head(GameObject root, Mesh sphere, Vector3 local, float size)
    {
        var head = Part(root, "Head", sphere, local, new Vector3(size * 0.9f, size, size * 0.9f), s_skin);
        // Eyes that glow faintly, so a monster in the dark is found by them.
        for (var side = -1; side <= 1; side += 2)
        {
            // The eye is a child of the scaled head, so these are fractions of it: on a head of
            // size 1.8, 0.2 sideways becomes 0.2 × 1.62 = 0.324. Eyes therefore fit any head size.
            var eye = Solid("Eye", sphere, new Vector3(side * 0.2f, 0.08f, 0.42f), new Vector3(0.16f, 0.12f, 0.1f), Color.Black);
            eye.Transform.SetParent(head.Transform, worldPositionStays: false);
            eye.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.9f, 0.85f, 0.55f);
        }
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        // A new material for each object lets callers set emission on one alone, and guarantees
        // the renderer and material they fetch with the null-forgiving operator.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        return go;
    }

    /// <summary>
    /// Sets what all light types share; a spot's cone angle is left to the caller, through the
    /// returned component.
    /// </summary>
    private static Light Light(GameObject go, LightType type, Color color, float intensity, float range)
    {
        var light = go.AddComponent<Light>();
        light.type = type;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        return light;
    }
}

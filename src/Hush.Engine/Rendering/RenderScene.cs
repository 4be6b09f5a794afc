namespace Hush.Engine;

/// <summary>
/// What the backend draws: the enabled cameras, lights, mesh renderers, particle systems and volumetric
/// lines on active objects, and the world's ambient light and fog. Components add and remove
/// themselves as they are enabled and disabled; lists keep that order.
/// </summary>
public sealed class RenderScene : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<VolumetricLine> _lines = new();

    public RenderEnvironment Environment { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<VolumetricLine> Lines => _lines;

    public IReadOnlyList<ParticleSystem> ParticleSystems => World.GetSystem<EffectsSystem>().ParticleSystems;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the cameras from low depth to high (ties in enable order).</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var c in _cameras)
        {
            var i = into.Count;
            while (i > 0 && into[i - 1].depth > c.depth)
            {
                i--;
            }

            into.Insert(i, c);
        }
    }

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => AddOnce(_lights, l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(VolumetricLine l) => AddOnce(_lines, l);

    internal void Remove(VolumetricLine l) => _lines.Remove(l);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}

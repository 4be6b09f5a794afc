using Hush.Engine;

namespace Hush.Items;

/// <summary>
/// Gives its object a primitive mesh by name ("Cube", "Sphere", "Capsule", "Cylinder", "Plane",
/// "Quad", "Cone") and one material, so bodies and models can be written in content from primitives.
/// </summary>
public sealed class PrimitiveShape : Component
{
    public string primitive = "Cube";
    public Color color = Color.White;
    public Color emission = Color.Black;
    public RenderMode renderMode = RenderMode.Opaque;

    protected override void Awake()
    {
        var mesh = Primitives.Create(primitive);
        if (mesh is null)
        {
            Log.Error($"{GameObject.Name}: no primitive named \"{primitive}\"");
            return;
        }

        var filter = GetComponent<MeshFilter>();
        if (filter == null)
        {
            filter = GameObject.AddComponent<MeshFilter>();
        }

        filter.Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            renderer = GameObject.AddComponent<MeshRenderer>();
        }

        renderer.Material = new Material(primitive) { Color = color, EmissionColor = emission, RenderMode = renderMode };
    }
}

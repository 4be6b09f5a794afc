using System.Collections.Concurrent;
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Marks an object whose mesh can be cut. <see cref="Slice(Plane, Action{GameObject, GameObject}?)"/>
/// replaces the object by two pieces under the same parent, with its transform, tag, layer and
/// materials (plus <see cref="capMaterial"/> on the cut faces when set), each with a dynamic body and a
/// box collider around its half, pushed apart a little; every piece gets a fresh component of each
/// type named in <see cref="pieceComponents"/>. The object itself is destroyed at the end of the frame.
/// </summary>
public sealed class Sliceable : Component
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Component types (full or short class names) added to each piece.</summary>
    public string[] pieceComponents = Array.Empty<string>();
    public Material? capMaterial;
    public bool addPhysics = true;

    /// <summary>Speed, in units per second, at which the two pieces start moving apart along the plane's normal.</summary>
    public float separationSpeed = 1f;

    /// <summary>Raised after a cut with the positive and the negative piece.</summary>
    public event Action<GameObject, GameObject>? Sliced;

    /// <summary>Cuts along the world-space plane through <paramref name="point"/> with <paramref name="normal"/>.</summary>
    public bool Slice(Vector3 point, Vector3 normal, Action<GameObject, GameObject>? completed = null)
    {
        var len = normal.Length();
        if (!float.IsFinite(len) || len < 1e-6f)
        {
            Log.Warning($"{GameObject.Name}: slice with a zero or invalid normal {normal}; nothing cut");
            return false;
        }

        var n = normal / len;
        return Slice(new Plane(n, -Vector3.Dot(n, point)), completed);
    }

    /// <summary>Cuts along a world-space plane (unit normal, signed distance). False when nothing was cut.</summary>
    public bool Slice(Plane worldPlane, Action<GameObject, GameObject>? completed = null)
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter != null ? filter!.Mesh : null;
        if (mesh is null)
        {
            Log.Warning($"{GameObject.Name}: has no mesh to slice");
            return false;
        }

        if (!float.IsFinite(worldPlane.Normal.X) || !float.IsFinite(worldPlane.Normal.Y) || !float.IsFinite(worldPlane.Normal.Z)
            || worldPlane.Normal.LengthSquared() < 1e-12f)
        {
            Log.Warning($"{GameObject.Name}: slice with a zero or invalid normal {worldPlane.Normal}; nothing cut");
            return false;
        }

        var renderer = GetComponent<MeshRenderer>();
        var materials = renderer == null ? Array.Empty<Material>() : renderer!.SharedMaterials;
        var capSubmesh = capMaterial is not null ? mesh.SubMeshCount : 0;
        if (!MeshSlicer.Slice(mesh, ToLocal(worldPlane, Transform.LocalToWorld), out var positive, out var negative, capSubmesh))
        {
            return false;
        }

        if (capMaterial is not null)
        {
            Array.Resize(ref materials, materials.Length + 1);
            materials[^1] = capMaterial;
        }

        var worldNormal = Vector3.Normalize(worldPlane.Normal);
        GameObject a, b;
        using (GameObject.World.BeginBatch())
        {
            a = MakePiece(positive, materials, worldNormal, " (cut +)");
            b = MakePiece(negative, materials, -worldNormal, " (cut -)");
        }

        Destroy(GameObject);
        completed?.Invoke(a, b);
        Sliced?.Invoke(a, b);
        return true;
    }

    private GameObject MakePiece(Mesh mesh, Material[] materials, Vector3 push, string suffix)
    {
        // The piece's origin sits at the middle of its half, so it turns about it when it falls.
        var center = mesh.Bounds.Center;
        mesh.Translate(-center);
        var src = Transform;
        var go = new GameObject(GameObject.Name + suffix) { Tag = GameObject.Tag, Layer = GameObject.Layer };
        go.Transform.SetParent(src.Parent, worldPositionStays: false);
        go.Transform.LocalPosition = src.LocalPosition + Vector3.Transform(center * src.LocalScale, src.LocalRotation);
        go.Transform.LocalRotation = src.LocalRotation;
        go.Transform.LocalScale = src.LocalScale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterials = materials;
        if (addPhysics)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.01f));
            var rb = go.AddComponent<Rigidbody>();
            rb.Velocity = push * separationSpeed;
        }

        foreach (var name in pieceComponents)
        {
            var type = ResolveType(name);
            if (type is null)
            {
                Log.Error($"{GameObject.Name}: no component type {name} to put on the slices");
                continue;
            }

            go.AddComponent(type);
        }

        return go;
    }

    // A world plane in the object's local space: n_local = M n, d_local = n · translation + d.
    private static Plane ToLocal(Plane world, Matrix4x4 m)
    {
        var n = world.Normal;
        var local = new Vector3(
            (m.M11 * n.X) + (m.M12 * n.Y) + (m.M13 * n.Z),
            (m.M21 * n.X) + (m.M22 * n.Y) + (m.M23 * n.Z),
            (m.M31 * n.X) + (m.M32 * n.Y) + (m.M33 * n.Z));
        var d = (m.M41 * n.X) + (m.M42 * n.Y) + (m.M43 * n.Z) + world.D;
        return new Plane(local, d);
    }

    private static Type? ResolveType(string name)
    {
        if (s_types.TryGetValue(name, out var known))
        {
            return known;
        }

        var found = FindType(name);
        if (found is not null)
        {
            s_types[name] = found;
        }

        return found;
    }

    private static Type? FindType(string name)
    {
        // The templates' registry knows the game's components already; walking every loaded type is the last resort.
        var registered = ComponentTypes.Find(name, out _);
        if (registered is not null && typeof(Component).IsAssignableFrom(registered) && !registered.IsAbstract)
        {
            return registered;
        }

        var direct = Type.GetType(name, throwOnError: false);
        if (direct is not null && typeof(Component).IsAssignableFrom(direct) && !direct.IsAbstract)
        {
            return direct;
        }

        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t is not null && (t.FullName == name || t.Name == name) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    return t;
                }
            }
        }

        return null;
    }
}

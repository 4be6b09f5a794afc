namespace Hush.Engine;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh, submesh i with material i. <see cref="SharedMaterials"/>
/// are the materials as given (possibly shared with other renderers); reading <see cref="Materials"/>
/// or <see cref="Material"/> first gives this renderer its own copies, so changing them touches only it.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = Array.Empty<Material>();
    private bool _ownsMaterials;

    /// <summary>The materials the backend draws with, without copying.</summary>
    public ReadOnlySpan<Material> CurrentMaterials => materials;

    public int MaterialCount => materials.Length;

    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set
        {
            materials = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>A copy of the array of this renderer's own materials; assigning gives it these materials as its own.</summary>
    public Material[] Materials
    {
        get
        {
            OwnMaterials();
            return (Material[])materials.Clone();
        }

        set
        {
            materials = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own first material, or null when it has none.</summary>
    public Material? Material
    {
        get
        {
            OwnMaterials();
            return materials.Length > 0 ? materials[0] : null;
        }

        set => SetFirst(value, owned: true);
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetFirst(value, owned: false);
    }

    /// <summary>World-space box around the drawn mesh (a point at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var filter = GetComponent<MeshFilter>();
            var mesh = filter != null ? filter!.Mesh : null;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transform(Transform.LocalToWorld);
        }
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderScene>().Remove(this);

    private void OwnMaterials()
    {
        if (_ownsMaterials)
        {
            return;
        }

        var own = new Material[materials.Length];
        for (var i = 0; i < own.Length; i++)
        {
            own[i] = materials[i] is null ? null! : new Material(materials[i]);
        }

        materials = own;
        _ownsMaterials = true;
    }

    private void SetFirst(Material? value, bool owned)
    {
        if (value is null)
        {
            return;
        }

        if (materials.Length == 0)
        {
            materials = new[] { value };
        }
        else
        {
            materials = (Material[])materials.Clone();
            materials[0] = value;
        }

        _ownsMaterials = owned && _ownsMaterials;
    }
}

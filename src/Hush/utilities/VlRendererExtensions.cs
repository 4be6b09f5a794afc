using Hush.Engine;

namespace Hush.Utilities;

/// <summary>
/// Colour and material shortcuts on a renderer. Colour changes go to the renderer's own copy of its
/// first material, so other renderers sharing the material keep theirs.
/// </summary>
public static class VlRendererExtensions
{
    /// <summary>The alpha of the first material's colour; 0 for a renderer without material.</summary>
    public static float GetOpacity(this MeshRenderer renderer) => renderer.SharedMaterial?.Color.A ?? 0f;

    /// <summary>Sets the alpha of the first material's colour, keeping the colour.</summary>
    public static void SetOpacity(this MeshRenderer renderer, float a)
    {
        if (First(renderer) is { } material)
        {
            material.Color = material.Color with { A = a };
        }
    }

    public static void SetColor(this MeshRenderer renderer, Color color)
    {
        if (First(renderer) is { } material)
        {
            material.Color = color;
        }
    }

    /// <summary>Puts <paramref name="material"/> in every slot (shared, as given: a later colour change copies it first).</summary>
    public static void ChangeAllMaterial(this MeshRenderer renderer, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var slots = new Material[renderer.MaterialCount];
        Array.Fill(slots, material);
        renderer.SharedMaterials = slots;
    }

    private static Material? First(MeshRenderer renderer)
    {
        var material = renderer.Material;
        if (material is null)
        {
            Log.Warning(renderer.GameObject.Name + ": the renderer has no material to colour");
        }

        return material;
    }
}

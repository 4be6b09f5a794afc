namespace Hush.Engine;

/// <summary>The material of one submesh of a <see cref="PrimitiveMesh"/>.</summary>
public sealed class PrimitiveSurface
{
    public string name = "Surface";
    public Color color = Color.White;
    public Color emission = Color.Black;
    public RenderMode renderMode = RenderMode.Opaque;

    /// <summary>The emission takes the main texture's colours (a screen's surface).</summary>
    public bool emissionMapped;

    public Material CreateMaterial() => new(name) { Color = color, EmissionColor = emission, RenderMode = renderMode, EmissionMapped = emissionMapped };
}

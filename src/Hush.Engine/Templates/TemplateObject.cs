using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// One object as a template file writes it. Everything is optional: what is given is applied.
/// An object that nests another template (<see cref="Nested"/>) is built from that template,
/// then its own values and <see cref="Overrides"/> change the copy, then its children are added.
/// </summary>
internal sealed class TemplateObject
{
    public TemplateObject(string jsonPath) => JsonPath = jsonPath;

    public string JsonPath { get; }

    public Template? Nested { get; set; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<TemplateComponent> Components { get; } = new();

    public List<TemplateOverride> Overrides { get; } = new();

    public List<TemplateObject> Children { get; } = new();
}

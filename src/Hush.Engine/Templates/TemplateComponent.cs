namespace Hush.Engine;

/// <summary>A component a template adds, or one it changes on a nested template's object.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(Type type, string jsonPath)
    {
        Type = type;
        JsonPath = jsonPath;
    }

    public Type Type { get; }

    public string JsonPath { get; }

    public bool? Enabled { get; set; }

    /// <summary>For a change to an existing component: its index among the object's components, the transform not counted; -1 adds one.</summary>
    public int ExistingIndex { get; set; } = -1;

    public List<TemplateField> Fields { get; } = new();
}

namespace Hush.Engine;

/// <summary>
/// The names, component types and children an instance of a template will have, nested
/// templates and their overrides included. References are checked against it when a file loads.
/// </summary>
internal sealed class TemplateShape
{
    public TemplateShape(string name) => Name = name;

    public string Name { get; set; }

    public List<Type> Components { get; } = new();

    public List<TemplateShape> Children { get; } = new();

    public TemplateShape Clone()
    {
        var copy = new TemplateShape(Name);
        copy.Components.AddRange(Components);
        foreach (var child in Children)
        {
            copy.Children.Add(child.Clone());
        }

        return copy;
    }

    /// <summary>Follows a path of names separated by '/' (first child of each name); "" or "." is this object.</summary>
    public TemplateShape? Find(string path, out int[] address)
    {
        var indices = new List<int>();
        var current = this;
        if (path.Length > 0 && path != ".")
        {
            foreach (var part in path.Split('/'))
            {
                var index = current.Children.FindIndex(c => string.Equals(c.Name, part, StringComparison.Ordinal));
                if (index < 0)
                {
                    address = [];
                    return null;
                }

                indices.Add(index);
                current = current.Children[index];
            }
        }

        address = indices.ToArray();
        return current;
    }

    /// <summary>The index of the first component that is a <paramref name="type"/>, or -1.</summary>
    public int IndexOfComponent(Type type) => Components.FindIndex(type.IsAssignableFrom);
}

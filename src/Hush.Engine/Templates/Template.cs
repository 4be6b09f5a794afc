namespace Hush.Engine;

/// <summary>
/// A tree of objects described by a JSON file under the content root, checked when it loaded.
/// Each <see cref="Instantiate"/> builds a fresh copy.
/// </summary>
public sealed class Template
{
    internal Template(string path, string file, TemplateObject root, TemplateShape shape)
    {
        Path = path;
        File = file;
        Root = root;
        Shape = shape;
    }

    /// <summary>The resource path without extension ("Monsters/Crawler").</summary>
    public string Path { get; }

    /// <summary>The file, as messages name it ("content/Monsters/Crawler.json").</summary>
    public string File { get; }

    /// <summary>The name the instance's root object gets.</summary>
    public string Name => Shape.Name;

    internal TemplateObject Root { get; }

    internal TemplateShape Shape { get; }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (the active scene's root when null), its
    /// local transform as the file gives it. Creation and enable steps run once the whole tree
    /// exists and every field and reference is set, in start-up priority order. Null, with the
    /// fault logged, when building failed; nothing of it is left behind then.
    /// </summary>
    public GameObject? Instantiate(Transform? parent = null) => TemplateBuilder.Instantiate(this, parent);

    public override string ToString() => Path;
}

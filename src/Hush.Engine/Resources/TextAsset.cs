namespace Hush.Engine;

/// <summary>The raw text of a .json or .txt resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string path, string text)
    {
        Name = name;
        Path = path;
        Text = text;
    }

    public string Name { get; }

    /// <summary>The resource path without extension.</summary>
    public string Path { get; }

    public string Text { get; }

    public override string ToString() => Name;
}

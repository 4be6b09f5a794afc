namespace Hush.Engine;

/// <summary>A picture the backend can sample: a pixel texture or a camera's render target.</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Goes up when the backend must upload the texture again.</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{Name} ({Width} × {Height})";
}

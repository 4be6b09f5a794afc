using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>A picture for the interface: a texture by resource path and the part of it to show.</summary>
public sealed class Sprite
{
    public Sprite(string texturePath, UiRect rect, Vector2? pivot = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texturePath);
        TexturePath = texturePath;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texturePath;
    }

    public string Name { get; }

    /// <summary>The texture's resource path; the backend loads and caches it.</summary>
    public string TexturePath { get; }

    /// <summary>The part of the texture in pixels (lower-left origin).</summary>
    public UiRect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    public override string ToString() => Name;
}

using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// A picture for the interface: a texture by resource path, or a texture made at run time (a
/// camera's render texture, a generated picture), and the part of it to show.
/// </summary>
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

    /// <summary>A sprite over a texture held in memory; without a rectangle it shows the whole texture.</summary>
    public Sprite(Texture texture, UiRect? rect = null, Vector2? pivot = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        TexturePath = string.Empty;
        Rect = rect ?? new UiRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    /// <summary>The texture's resource path; the backend loads and caches it. Empty for a sprite over <see cref="Texture"/>.</summary>
    public string TexturePath { get; }

    /// <summary>The texture itself, for a sprite made over one; null for a sprite loaded by path.</summary>
    public Texture? Texture { get; }

    /// <summary>The part of the texture in pixels (lower-left origin).</summary>
    public UiRect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    public override string ToString() => Name;
}

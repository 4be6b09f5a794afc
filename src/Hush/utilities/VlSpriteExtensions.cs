using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Utilities;

/// <summary>Copies of interface pictures.</summary>
public static class VlSpriteExtensions
{
    /// <summary>
    /// A sprite over a copy of the sprite's texture, covering the whole texture, pivot at the centre.
    /// A sprite of a resource path copies the loaded texture; none, with an error, when it cannot be had.
    /// </summary>
    public static Sprite? Duplicate(this Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var texture = sprite.Texture ?? (sprite.TexturePath.Length > 0 ? World.Current.Resources.Load<Texture2D>(sprite.TexturePath) : null);
        var copy = texture switch
        {
            Texture2D { IsReadable: true } readable => readable.Duplicate(),
            null => null,
            _ => texture.DuplicateReadable(),
        };
        if (copy is null)
        {
            Log.Error($"sprite {sprite.Name}: no texture to copy");
            return null;
        }

        return new Sprite(copy, new UiRect(0, 0, copy.Width, copy.Height), new Vector2(0.5f, 0.5f), sprite.Name);
    }
}

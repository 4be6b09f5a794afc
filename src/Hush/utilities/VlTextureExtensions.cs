using Hush.Engine;

namespace Hush.Utilities;

/// <summary>Copies of textures and a colour swap over their pixels.</summary>
public static class VlTextureExtensions
{
    /// <summary>Two colours closer than this (squared, over the four channels) count as the same.</summary>
    public const float SameColorSquared = 9.9999994e-11f;

    /// <summary>A new readable texture of the same size with a copy of the pixels.</summary>
    public static Texture2D Duplicate(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture.Duplicate();
    }

    /// <summary>
    /// A readable copy of a texture whose pixels cannot be read directly: the pixels the graphics
    /// card was last given (a texture made unreadable keeps those), or what a camera last drew into a
    /// render texture, read back by the window. None, with an error, where nothing can be read back.
    /// </summary>
    public static Texture2D? DuplicateReadable(this Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Color[]? pixels = texture switch
        {
            Texture2D t2 => t2.Pixels.ToArray(),
            RenderTexture rt => RenderTexture.ReadBack?.Invoke(rt),
            _ => null,
        };
        if (pixels is null || pixels.Length != texture.Width * texture.Height)
        {
            Log.Error($"texture {texture.Name}: its pixels cannot be read back here (no window has drawn it)");
            return null;
        }

        var copy = new Texture2D(texture.Width, texture.Height, texture.Name);
        copy.SetPixels(pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>Every pixel within <see cref="SameColorSquared"/> of <paramref name="color"/> becomes <paramref name="colorReplace"/>; the pixels are applied.</summary>
    public static void ReplaceColor(this Texture2D texture, Color color, Color colorReplace)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsReadable)
        {
            Log.Error($"texture {texture.Name} is not readable; no colour replaced");
            return;
        }

        var pixels = texture.GetPixels();
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            float dr = p.R - color.R, dg = p.G - color.G, db = p.B - color.B, da = p.A - color.A;
            if ((dr * dr) + (dg * dg) + (db * db) + (da * da) < SameColorSquared)
            {
                pixels[i] = colorReplace;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
    }
}

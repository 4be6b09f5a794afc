using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Content;

/// <summary>
/// Reads PNG pictures as <see cref="Hush.Engine.Texture2D"/> resources (decoded by raylib, which
/// needs no window for it). Rows are turned so the first row is the bottom one, as ours are.
/// </summary>
internal sealed unsafe class TextureLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".png"];

    public Type ResourceType => typeof(Hush.Engine.Texture2D);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file.FullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texture: cannot read {file.DisplayPath}: {e.Message}");
            return null;
        }

        return Decode(file.Name, file.DisplayPath, bytes, Path.GetExtension(file.FullPath));
    }

    /// <summary>Decodes picture bytes; a damaged or unknown picture logs one error naming <paramref name="shownPath"/> and gives none.</summary>
    public static Hush.Engine.Texture2D? Decode(string name, string shownPath, ReadOnlySpan<byte> bytes, string extension)
    {
        Image image = default;
        if (bytes.Length > 0)
        {
            var type = System.Text.Encoding.ASCII.GetBytes(extension.ToLowerInvariant() + "\0");
            using (RaylibLog.Quiet())
            {
                fixed (byte* t = type)
                fixed (byte* data = bytes)
                {
                    image = Raylib.LoadImageFromMemory((sbyte*)t, data, bytes.Length);
                }
            }
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Error($"Texture: {shownPath} is damaged or not a picture this build reads");
            return null;
        }

        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var w = image.Width;
            var h = image.Height;
            var src = (byte*)image.Data;
            var pixels = new Hush.Engine.Color[w * h];
            for (var y = 0; y < h; y++)
            {
                // raylib's rows run from the top; ours from the bottom.
                var row = src + ((h - 1 - y) * w * 4);
                for (var x = 0; x < w; x++)
                {
                    var p = row + (x * 4);
                    pixels[(y * w) + x] = new Hush.Engine.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
                }
            }

            var texture = new Hush.Engine.Texture2D(w, h, name);
            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

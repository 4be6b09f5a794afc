namespace Hush.Engine;

/// <summary>Reads .png files as readable textures named after their files, pixels from the bottom row; a faulty file is logged by its content path and gives none.</summary>
internal sealed class Texture2DLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".png"];

    public Type ResourceType => typeof(Texture2D);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file)
    {
        var image = PngImage.Decode(file.DisplayPath, File.ReadAllBytes(file.FullPath));
        if (image is null)
        {
            return null;
        }

        var pixels = new Color[image.Width * image.Height];
        var rgba = image.Rgba;
        for (var y = 0; y < image.Height; y++)
        {
            var source = (image.Height - 1 - y) * image.Width * 4; // the file's rows run from the top
            for (var x = 0; x < image.Width; x++)
            {
                var p = source + (x * 4);
                pixels[(y * image.Width) + x] = new Color(rgba[p] / 255f, rgba[p + 1] / 255f, rgba[p + 2] / 255f, rgba[p + 3] / 255f);
            }
        }

        var texture = new Texture2D(image.Width, image.Height, file.Name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}

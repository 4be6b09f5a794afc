namespace Hush.Engine.UI;

/// <summary>
/// Reads .png files as sprites covering the whole picture, named after their files. The file is
/// decoded here, so a damaged one is reported at load; the backend uploads the texture by path.
/// </summary>
internal sealed class SpriteLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".png"];

    public Type ResourceType => typeof(Sprite);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file)
    {
        var image = PngImage.Decode(file.DisplayPath, File.ReadAllBytes(file.FullPath));
        return image is null ? null : new Sprite(file.Path, new UiRect(0, 0, image.Width, image.Height), name: file.Name);
    }
}

namespace Hush.Engine;

/// <summary>Reads .wav files as audio clips named after their files; a faulty file is logged by its content path and gives none.</summary>
internal sealed class AudioClipLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".wav"];

    public Type ResourceType => typeof(AudioClip);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file) => AudioClip.Decode(file.Name, file.DisplayPath, File.ReadAllBytes(file.FullPath));
}

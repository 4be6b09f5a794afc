namespace Hush.Engine;

/// <summary>Reads .json files as templates; every fault is logged and the load gives none.</summary>
internal sealed class TemplateResourceLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".json"];

    public Type ResourceType => typeof(Template);

    public IReadOnlyList<string> Extensions => s_extensions;

    public object? Load(ResourceFile file)
    {
        var result = TemplateLoader.Parse(file.Resources, file.Path, file.DisplayPath, File.ReadAllBytes(file.FullPath));
        foreach (var fault in result.Faults)
        {
            Log.Error(fault.ToString());
        }

        return result.Template;
    }
}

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

        foreach (var left in result.LeftOut)
        {
            // A missing file is named only here; a faulty one has been named with its faults already.
            if (left.Missing)
            {
                Log.Error(left.Fault.ToString());
            }
            else
            {
                Log.Warning(left.Fault.ToString());
            }
        }

        return result.Template;
    }
}

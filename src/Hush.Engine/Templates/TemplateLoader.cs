namespace Hush.Engine;

/// <summary>Loads template files and reports their faults without logging them; <see cref="Resources"/> logs them when a game load fails.</summary>
public static class TemplateLoader
{
    /// <summary>Reads and checks the template at <paramref name="path"/> afresh (not from the cache), nested templates through <paramref name="resources"/>.</summary>
    public static TemplateLoadResult Load(Resources resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var full = resources.Root.Resolve(path + ".json", out var refusal);
        if (full is null || !File.Exists(full) || !resources.Root.IsReallyInside(full, path, out refusal))
        {
            var file = resources.Root.DisplayName + "/" + path + ".json";
            return new TemplateLoadResult(null, [new ContentFault(file, JsonPaths.Root, refusal ?? "no such template")]);
        }

        return Parse(resources, resources.Root.Relative(full)[..^".json".Length], resources.Root.Display(full), File.ReadAllBytes(full));
    }

    /// <summary>Reads a template from text in memory; <paramref name="file"/> names it in faults.</summary>
    public static TemplateLoadResult Parse(Resources resources, string path, string file, ReadOnlyMemory<byte> utf8) =>
        TemplateParser.Parse(resources, path, file, utf8);
}

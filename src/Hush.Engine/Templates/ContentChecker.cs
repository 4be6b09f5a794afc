using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Checks every template under a content root and reports every fault. A JSON file counts as a
/// template when its top-level object has "components", "children", "transform" or "template";
/// other JSON files (tables, settings) are only checked to be well formed.
/// </summary>
public static class ContentChecker
{
    private static readonly string[] s_templateKeys = ["components", "children", "transform", "template"];

    public static IReadOnlyList<ContentFault> CheckTemplates(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var faults = new List<ContentFault>();
        var root = resources.Root;
        if (!root.Exists)
        {
            faults.Add(new ContentFault(root.DisplayName, JsonPaths.Root, $"content root {root.FullPath} does not exist"));
            return faults;
        }

        var files = Directory.EnumerateFiles(root.FullPath, "*.json", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).ToList();
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var display = root.Display(file);
            if (!root.IsReallyInside(file, root.Relative(file), out var refusal))
            {
                faults.Add(new ContentFault(display, JsonPaths.Root, refusal!));
                continue;
            }

            var bytes = File.ReadAllBytes(file);
            var path = root.Relative(file)[..^".json".Length];
            if (JsonErrorLocator.Locate(bytes) is not null || IsTemplate(bytes))
            {
                var result = TemplateLoader.Parse(resources, path, display, bytes);
                faults.AddRange(result.Faults);

                // Shipped content must be whole: an optional object left out is still a fault here.
                faults.AddRange(result.LeftOut.Select(l => l.Fault));
            }
        }

        return faults;
    }

    private static bool IsTemplate(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        using var document = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var top = document.RootElement;
        return top.ValueKind == JsonValueKind.Object && s_templateKeys.Any(k => top.TryGetProperty(k, out _));
    }
}

namespace Hush.Tools.Manifest;

/// <summary>Shared state for editor-side extensions of the debug window.</summary>
public static class VLEditorUtils
{
    public static readonly Dictionary<string, string> debugWindowCustomDatas = new();
}

using Hush.Engine;

namespace Hush.Engine.Tests;

/// <summary>The test content copied next to the tests, and scratch content roots in temporary folders.</summary>
public static class ContentFixture
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    public static Resources Resources() => new(new ContentRoot(Folder));

    /// <summary>A fresh temporary folder; the caller deletes it.</summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hush-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Write(string root, string relative, string text)
    {
        var file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}

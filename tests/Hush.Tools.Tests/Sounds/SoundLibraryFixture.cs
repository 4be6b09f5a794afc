using Hush.Tools.Sounds;

namespace Hush.Tools.Tests.Sounds;

/// <summary>The synthesised library, made once for all its tests, and where the committed one lives.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibraryFixture()
    {
        Sounds = SoundBank.RenderAll(SoundBank.DefaultSeed);
    }

    /// <summary>The committed sound root, content/Sounds of the checkout.</summary>
    public static string SoundRoot { get; } = FindSoundRoot();

    public IReadOnlyList<RenderedSound> Sounds { get; }

    public RenderedSound Get(string name) => Sounds.Single(s => s.Recipe.Name == name);

    private static string FindSoundRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Hush.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Hush.sln above the test run"), "content", "Sounds");
    }
}

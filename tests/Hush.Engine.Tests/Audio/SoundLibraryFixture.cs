/*
 * Renders the sound bank once from its default seed and finds the repository's content/Sounds
 * folder by walking up from the test binaries to the directory that holds Hush.sln.
 */
using Hush.Tools.Sounds;

namespace Hush.Engine.Tests.Audio;

/// <summary>The synthesised library, made once for all its tests, and where the committed one lives.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibraryFixture()
    {
        Sounds = SoundBank.RenderAll(SoundBank.DefaultSeed);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Hush.sln")))
        {
            dir = dir.Parent;
        }

        // The walk leaves dir null once it passes the drive root, which ends here in the
        // exception.
        SoundRoot = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Hush.sln above the test run"), "content", "Sounds");
    }

    public IReadOnlyList<RenderedSound> Sounds { get; }

    public string SoundRoot { get; }

    /// <summary>
    /// Single throws on an unknown name and on a duplicated one.
    /// </summary>
    public RenderedSound Get(string name) => Sounds.Single(s => s.Recipe.Name == name);
}

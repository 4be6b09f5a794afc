using Hush.Engine;
using Hush.Utilities;

namespace Hush.Services.Feedback;

/// <summary>The clip libraries, keyed by clip name: every clip of "Sounds/Effects" and of "Sounds/Musics".</summary>
[ExecutionOrder(-15)]
public class SoundResourcesManager : Component
{
    public const string EFFECTS = "Sounds/Effects";
    public const string MUSICS = "Sounds/Musics";

    public Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    public Dictionary<string, AudioClip> musics = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        effects = AResourcesManager.LoadDictionary<AudioClip>(EFFECTS);
        musics = AResourcesManager.LoadDictionary<AudioClip>(MUSICS);
    }
}

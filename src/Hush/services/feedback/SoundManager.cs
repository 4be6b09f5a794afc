using Hush.Engine;

using Hush.Services;

namespace Hush.Services.Feedback;

[ExecutionOrder(-12)]
public class SoundManager : BaseManager
{
    protected override void Awake() => VLMANAGER.soundManager = this;

    public void PlayEffect(string soundName, float volume, string key = "", float delta = 0.03f)
    {
    }

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = 0.03f) => null;

    /// <summary>A positional effect attached to <paramref name="spacialParent"/>, heard up to <paramref name="spacialMaxDistance"/>.</summary>
    public AudioSource? PlayEffect(string soundName, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance, bool loop = false, string key = "", float delta = 0.03f) => null;

    public void PauseEffect(string soundName)
    {
    }

    public void UnPauseEffect(string soundName)
    {
    }
}

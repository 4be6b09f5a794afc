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

    // Held while a full-screen ad is on screen.
    public void PauseMusic()
    {
    }

    public void UnPauseMusic()
    {
    }
}

using Hush.Engine;

using Hush.Services;

namespace Hush.Services.Feedback;

[ExecutionOrder(-12)]
public class SoundManager : BaseManager
{
    protected override void Awake() => VLMANAGER.soundManager = this;

    // Held while a full-screen ad is on screen.
    public void PauseMusic()
    {
    }

    public void UnPauseMusic()
    {
    }
}

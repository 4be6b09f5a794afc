using Hush.Engine;
using Hush.Services.Feedback;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

/// <summary>A hub with sound switched on in its configuration, a listener to hear it, and the shipped effects.</summary>
public abstract class SoundTest : HubTest
{
    protected SoundManager Sound => Hub.soundManager;

    protected AudioSystem Audio => World.GetSystem<AudioSystem>();

    protected SoundManager BuildSoundHub(bool effects = true, bool music = true)
    {
        new GameObject("Camera").AddComponent<AudioListener>();
        return BuildHub(new VLConfig { SoundEffect = effects, SoundMusic = music }).soundManager;
    }

    /// <summary>Moves the game clock on by exactly <paramref name="seconds"/>.</summary>
    protected void Wait(float seconds) => World.Step(seconds);

    protected int VoicesOf(AudioSource source)
    {
        var n = 0;
        for (var i = 0; i < Audio.VoiceCount; i++)
        {
            n += Audio.GetVoice(i).Source == source ? 1 : 0;
        }

        return n;
    }

    protected static AudioClip Tone(string name) => AudioClip.Create(name, 1, 8000, Enumerable.Repeat(0.5f, 8000 * 4).ToArray());
}

using Hush.Engine;

namespace Hush.Services.Feedback;

/// <summary>One pooled effect player: its audio player and the game time before which it may not start again.</summary>
public class SoundElement : Component
{
    /// <summary>The player of this pool entry (part of the template; the object's own when not set).</summary>
    public AudioSource audioSource = null!;

    /// <summary>Earliest game time, in seconds, at which this entry may be started again.</summary>
    public float time;

    /// <summary>Run when the element's object is destroyed.</summary>
    public Action? onDestroyAction;

    protected override void Awake()
    {
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>()!;
        }
    }

    protected override void OnDestroy() => onDestroyAction?.Invoke();
}

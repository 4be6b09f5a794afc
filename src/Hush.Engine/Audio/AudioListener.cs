namespace Hush.Engine;

/// <summary>
/// The ears of the scene, on the camera. Positional sound is heard from the listener's position,
/// with its right vector as the right ear. One listener is heard: the one enabled last.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The master volume of the current world, 0 to 1.</summary>
    public static float Volume
    {
        get => World.Current.GetSystem<AudioSystem>().Volume;
        set => World.Current.GetSystem<AudioSystem>().Volume = value;
    }

    /// <summary>Holds every voice of the current world (positions kept, all silent).</summary>
    public static bool Pause
    {
        get => World.Current.GetSystem<AudioSystem>().Paused;
        set => World.Current.GetSystem<AudioSystem>().Paused = value;
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<AudioSystem>().RemoveListener(this);
}

namespace Hush.Engine;

/// <summary>
/// One sounding instance of a clip: a source's main track or one of its one-shots. The audio
/// system moves it on every frame and works out how loud it is and where it sits between the
/// ears; the backend plays what it reads here. Voices are pooled: hold the <see cref="Id"/>, not
/// the object, across frames.
/// </summary>
public sealed class AudioVoice
{
    /// <summary>Unique for the world's lifetime; a restarted track is a new voice with a new id.</summary>
    public int Id { get; internal set; }

    public AudioSource Source { get; internal set; } = null!;

    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>Play position in sample frames, with the fraction that pitch leaves.</summary>
    public double Position { get; internal set; }

    public int PositionSamples => (int)Position;

    public float PositionSeconds => (float)(Position / Clip.SampleRate);

    /// <summary>Bumped when a script moves the position, so a player knows to seek.</summary>
    public int SeekCount { get; internal set; }

    /// <summary>Effective gain after volume, mute, distance, the master volume and every pause: 0 to 1 (above 1 only for a one-shot scaled over 1).</summary>
    public float Gain { get; internal set; }

    /// <summary>Stereo position: -1 full left, 0 centre, +1 full right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsOneShot { get; internal set; }

    /// <summary>Paused by its source; it keeps its position and counts as silent.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>A one-shot's own volume factor (1 for a main track).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Distance to the listener at the last mix; 0 when there was no listener.</summary>
    public float Distance { get; internal set; }

    /// <summary>True until the voice has been through its first mix without moving.</summary>
    internal bool IsFresh { get; set; }

    /// <summary>Audible: not paused and with a gain above silence.</summary>
    public bool IsAudible => !IsPaused && Gain > 1e-5f;

    public override string ToString() =>
        $"#{Id} {Clip.Name} at {PositionSeconds:0.###} s gain {Gain:0.###} pan {Pan:0.##}{(IsPaused ? " paused" : string.Empty)}";
}

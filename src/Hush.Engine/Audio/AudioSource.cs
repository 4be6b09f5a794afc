namespace Hush.Engine;

/// <summary>
/// A player of clips on an object. Its main track (<see cref="Play"/>) plays the assigned clip,
/// once or looping; <see cref="PlayOneShot"/> layers independent voices that overlap each other
/// and the main track. A 3D source (<see cref="SpatialBlend"/> 1) is heard from its object's
/// position, which it follows as the object moves. Disabling, deactivating or destroying the
/// source stops every voice it has.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _stereoPan;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioVoice? _main;
    private AudioSystem? _system;

    /// <summary>The main track's clip. Changing it while playing stops the main track.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            if (_main is not null)
            {
                System.Release(_main);
            }
        }
    }

    /// <summary>0 to 1; read on every frame, so a change is heard at once.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathEx.Clamp01(value) : _volume;
    }

    /// <summary>Playback speed and pitch, 0 to 3 (1 as recorded; 0 holds the position).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Start the main track whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences every voice of the source while they keep running.</summary>
    public bool Mute { get; set; }

    /// <summary>0 plays flat (2D, <see cref="StereoPan"/>), 1 fully positional (3D), in between a blend.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? MathEx.Clamp01(value) : _spatialBlend;
    }

    /// <summary>The 2D part's place between the ears, -1 left to +1 right.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => _stereoPan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _stereoPan;
    }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : _minDistance;
    }

    /// <summary>Where the fade ends: silent from here for linear and custom fades, held for the logarithmic one.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : _maxDistance;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Volume by distance / <see cref="MaxDistance"/> for the custom fade; see <see cref="DefaultCustomRolloff"/>.</summary>
    public Curve CustomRolloffCurve { get; set; } = DefaultCustomRolloff();

    /// <summary>The main track or a one-shot is sounding (and not paused).</summary>
    public bool IsPlaying => System.IsPlaying(this);

    /// <summary>The main track exists and is paused.</summary>
    public bool IsPaused => _main is not null && _main.IsPaused;

    /// <summary>The main track's position in seconds; setting it seeks (only while a main track exists).</summary>
    public float Time
    {
        get => _main is null ? 0f : _main.PositionSeconds;
        set
        {
            if (_main is not null && float.IsFinite(value))
            {
                System.Seek(_main, value * (double)_main.Clip.SampleRate);
            }
        }
    }

    /// <summary>The main track's position in sample frames; setting it seeks.</summary>
    public int TimeSamples
    {
        get => _main is null ? 0 : _main.PositionSamples;
        set
        {
            if (_main is not null)
            {
                System.Seek(_main, value);
            }
        }
    }

    /// <summary>The main track's voice while it exists.</summary>
    public AudioVoice? MainVoice => _main;

    internal AudioSystem System => _system ??= GameObject.World.GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>
    /// A fade to silence at the maximum distance that stays loud near the source: the curve a
    /// positional effect uses unless its template says otherwise.
    /// </summary>
    public static Curve DefaultCustomRolloff() =>
        Curve.Smooth((0f, 1f), (0.05f, 0.85f), (0.15f, 0.6f), (0.3f, 0.42f), (0.5f, 0.28f), (0.75f, 0.12f), (1f, 0f));

    /// <summary>Starts the main track from the beginning, replacing it if it was playing or paused.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, "play"))
        {
            return;
        }

        if (_main is not null)
        {
            System.Release(_main);
        }

        _main = System.StartVoice(this, _clip!, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "play a one-shot"))
        {
            return;
        }

        System.StartVoice(this, clip!, oneShot: true, volumeScale: float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Stops the main track and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_system is not null)
        {
            _system.StopAll(this);
        }

        _main = null;
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause() => System.SetPaused(this, true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => System.SetPaused(this, false);

    internal void VoiceReleased(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice))
        {
            _main = null;
        }
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio: {GameObject.Name} cannot {what}: its source is disabled or its object inactive");
            return false;
        }

        if (clip is null)
        {
            Log.Warning($"Audio: {GameObject.Name} has no clip to {what}");
            return false;
        }

        return true;
    }
}

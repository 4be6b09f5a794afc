using System.Numerics;
using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Services.Feedback;

/// <summary>
/// The hub's sound effects and music. An effect is found by name in the effect library and played
/// on a pooled player, one per effect name and request key, which may not restart within the
/// request's <c>delta</c>. The player's switches and volumes live in the services data store.
/// </summary>
[ExecutionOrder(-12)]
public partial class SoundManager : BaseManager
{
    public const string LOG_PREFIX = "[SOUNDMANAGER] ";
    public const string EFFECT_OBJECT_PREFIX = "AudioSourceEffects-";
    public const string MUSIC_OBJECT = "AudioSourceMusics";
    public const float DEFAULT_DELTA = 0.03f;

    /// <summary>The object copied for each new effect player (hub scene data); its player carries the default audio settings.</summary>
    public Template? pfSoundElement;

    private AudioSource? _audioSourceMusics;
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    private SoundResourcesManager _rc = null!;

    // Reused for every request, so the overloads allocate nothing of their own.
    private readonly SoundEffectSetup _request = new();
    private char[] _keyBuffer = new char[64];
    private bool _warnedNoTemplate;

    public SoundResourcesManager resources => _rc;

    /// <summary>Every effect asked for, with the object it plays from when positional, whether or not it can be heard.</summary>
    public event Action<string, Transform?>? onEffectRequested;

    protected override void Awake()
    {
        VLMANAGER.soundManager = this;
        var holder = new GameObject(nameof(SoundResourcesManager));
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        _rc = holder.AddComponent<SoundResourcesManager>();
    }

    // Effects.

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance, bool loop = false, string key = "", float delta = DEFAULT_DELTA) =>
        Request(soundName, volume, pitch, spacialParent, spacialMaxDistance, loop, key, delta);

    public AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = DEFAULT_DELTA) =>
        Request(soundName, volume, 1f, null, SoundEffectSetup.DEFAULT_MAX_DISTANCE, false, key, delta);

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = DEFAULT_DELTA) =>
        Request(soundName, volume, pitch, null, SoundEffectSetup.DEFAULT_MAX_DISTANCE, false, key, delta);

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, bool loop, string key = "", float delta = DEFAULT_DELTA) =>
        Request(soundName, volume, pitch, null, SoundEffectSetup.DEFAULT_MAX_DISTANCE, loop, key, delta);

    /// <summary>Runs a request described by <paramref name="setup"/>.</summary>
    public AudioSource? PlayEffect(string soundName, SoundEffectSetup setup) => _PlayEffect(soundName, setup);

    /// <summary>Pauses the looping player of a pool key (effect name followed by its request key).</summary>
    public void PauseEffect(string soundName)
    {
        if (LoopingEntry(soundName) is { } source)
        {
            source.Pause();
        }
    }

    public void UnPauseEffect(string soundName)
    {
        if (LoopingEntry(soundName) is { } source)
        {
            source.UnPause();
        }
    }

    public void StopEffect(string soundName)
    {
        if (!_effects.TryGetValue(soundName, out var element))
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + soundName);
            return;
        }

        if (element != null && element.audioSource != null)
        {
            element.audioSource.Stop();
        }
    }

    public AudioSource? GetEffectAudioSource(string soundName)
    {
        if (!_effects.TryGetValue(soundName, out var element))
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + soundName);
            return null;
        }

        return element != null ? element.audioSource : null;
    }

    public AudioClip? GetEffectAudioClip(string soundName) => _rc.effects.GetValueOrDefault(soundName);

    public AudioClip? GetMusicAudioClip(string soundName) => _rc.musics.GetValueOrDefault(soundName);

    public bool AreEffectsEnabled() => VLMANAGER.dataManager.GetSoundEffect();

    public void EnableEffects(bool enable) => VLMANAGER.dataManager.SetSoundEffect(enable);

    public void ToggleEffects() => VLMANAGER.dataManager.ToggleSoundEffect();

    public float GetEffectsVolume() => VLMANAGER.dataManager.GetSoundEffectVolume();

    /// <summary>Stores the effects volume; effects already playing keep theirs.</summary>
    public void SetEffectsVolume(float volume) => VLMANAGER.dataManager.SetSoundEffectVolume(volume);

    // Music.

    /// <summary>Plays a music track at <paramref name="volume"/> itself (the music volume setting does not scale it).</summary>
    public void PlayMusic(string musicName, float volume = 0.5f)
    {
        if (!CanMusic())
        {
            return;
        }

        if (_audioSourceMusics == null)
        {
            var holder = new GameObject(MUSIC_OBJECT);
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            _audioSourceMusics = holder.AddComponent<AudioSource>();
            _audioSourceMusics.Loop = true;
        }

        if (!_rc.musics.TryGetValue(musicName, out var clip))
        {
            Log.Error(LOG_PREFIX + "MUSIC NOT FOUND " + musicName);
            return;
        }

        _audioSourceMusics.Clip = clip;
        _audioSourceMusics.Volume = volume;
        _audioSourceMusics.Play();
    }

    /// <summary>Pauses the music, whatever the settings (an ad starts).</summary>
    public void PauseMusic()
    {
        if (_audioSourceMusics != null)
        {
            _audioSourceMusics.Pause();
        }
    }

    /// <summary>Resumes the music when music may play (an ad is over).</summary>
    public void UnPauseMusic()
    {
        if (_audioSourceMusics != null && CanMusic())
        {
            _audioSourceMusics.UnPause();
        }
    }

    public void StopMusic()
    {
        if (_audioSourceMusics != null)
        {
            _audioSourceMusics.Clip = null;
        }
    }

    public AudioSource? GetMusicAudiosource() => _audioSourceMusics != null ? _audioSourceMusics : null;

    public void CheckStartStopMusic()
    {
        if (_audioSourceMusics == null)
        {
            return;
        }

        if (IsMusicEnabled())
        {
            _audioSourceMusics.UnPause();
        }
        else
        {
            _audioSourceMusics.Pause();
        }
    }

    public void ToggleMusic()
    {
        VLMANAGER.dataManager.ToggleSoundMusic();
        CheckStartStopMusic();
    }

    /// <summary>Stores the music switch; playback is not touched.</summary>
    public void EnableMusic(bool enable) => VLMANAGER.dataManager.SetSoundMusic(enable);

    public bool IsMusicEnabled() => VLMANAGER.dataManager.GetSoundMusic();

    public float GetMusicVolume() => VLMANAGER.dataManager.GetSoundMusicVolume();

    /// <summary>Stores the music volume and applies it at once to the music player.</summary>
    public void SetMusicVolume(float volume)
    {
        VLMANAGER.dataManager.SetSoundMusicVolume(volume);
        if (_audioSourceMusics != null)
        {
            _audioSourceMusics.Volume = volume;
        }
    }

    // Requests.

    private AudioSource? Request(string soundName, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance, bool loop, string key, float delta)
    {
        _request.delta = delta;
        _request.key = key;
        _request.volume = volume;
        _request.pitch = pitch;
        _request.loop = loop;
        _request.spacialParent = spacialParent;
        _request.spacialMaxDistance = spacialMaxDistance;
        var source = _PlayEffect(soundName, _request);
        _request.spacialParent = null; // hold no scene object between requests
        return source;
    }

    private AudioSource? _PlayEffect(string soundName, SoundEffectSetup setup)
    {
        // Heard or not (effects off, no device), the request is what captions show.
        onEffectRequested?.Invoke(soundName, setup.spacialParent);
        ClearDestroyedEffectObjects();
        if (!CanEffects())
        {
            return null;
        }

        if (!_rc.effects.TryGetValue(soundName, out var clip))
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + soundName);
            return null;
        }

        var key = setup.key ?? string.Empty;
        var found = TryGetEntry(soundName, key, out var element);
        var now = Time.GameTime;
        if (found && now < element!.time)
        {
            return null;
        }

        if (!found)
        {
            element = CreateEntry(soundName, string.Concat(soundName, key));
            if (element == null)
            {
                return null;
            }
        }

        element!.time = now + setup.delta;
        var source = element.audioSource;
        source.Volume = setup.volume * GetEffectsVolume();
        source.Pitch = setup.pitch;
        if (setup.spacialParent != null)
        {
            source.Transform.SetParent(setup.spacialParent, worldPositionStays: false);
            source.Transform.LocalPosition = Vector3.Zero;
            source.MaxDistance = setup.spacialMaxDistance;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Custom;
        }

        if (setup.loop)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }

        return source;
    }

    /// <summary>Drops every pool entry whose player's object was destroyed.</summary>
    private void ClearDestroyedEffectObjects()
    {
        // Removing while walking is allowed for this table and allocates nothing.
        foreach (var (poolKey, element) in _effects)
        {
            if (element == null || element.audioSource == null)
            {
                _effects.Remove(poolKey);
            }
        }
    }

    /// <summary>Looks the pool key (name followed by request key) up without building the string.</summary>
    private bool TryGetEntry(string soundName, string key, out SoundElement? element)
    {
        if (key.Length == 0)
        {
            return _effects.TryGetValue(soundName, out element);
        }

        var length = soundName.Length + key.Length;
        if (_keyBuffer.Length < length)
        {
            _keyBuffer = new char[Math.Max(length, _keyBuffer.Length * 2)];
        }

        soundName.CopyTo(_keyBuffer);
        key.CopyTo(_keyBuffer.AsSpan(soundName.Length));
        return _effects.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(_keyBuffer.AsSpan(0, length), out element);
    }

    private SoundElement? CreateEntry(string soundName, string poolKey)
    {
        var copy = pfSoundElement is not null ? pfSoundElement.Instantiate(Transform) : BareElement();
        var element = copy == null ? null : copy.GetComponent<SoundElement>();
        if (element == null || element.audioSource == null)
        {
            Log.Error(LOG_PREFIX + "the effect player template has no SoundElement with an AudioSource");
            if (copy != null)
            {
                DestroyImmediate(copy);
            }

            return null;
        }

        copy!.Name = EFFECT_OBJECT_PREFIX + soundName;
        element.onDestroyAction += () =>
        {
            // A newer entry under the same key is not this one's to remove.
            if (_effects.TryGetValue(poolKey, out var current) && ReferenceEquals(current, element))
            {
                _effects.Remove(poolKey);
            }
        };
        _effects[poolKey] = element;
        return element;
    }

    /// <summary>A plain player with the engine's defaults, for a hub set up without the template.</summary>
    private GameObject BareElement()
    {
        if (!_warnedNoTemplate)
        {
            _warnedNoTemplate = true;
            Log.Warning(LOG_PREFIX + "no effect player template set; effects use plain players");
        }

        var go = new GameObject(EFFECT_OBJECT_PREFIX);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        using (go.World.BeginBatch())
        {
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            go.AddComponent<SoundElement>().audioSource = source;
        }

        return go;
    }

    private AudioSource? LoopingEntry(string soundName)
    {
        if (!_effects.TryGetValue(soundName, out var element))
        {
            return null;
        }

        if (element != null && element.audioSource != null && element.audioSource.Loop)
        {
            return element.audioSource;
        }

        Log.Error(LOG_PREFIX + "EFFECT NOT FOUND OR NOT LOOPING " + soundName);
        return null;
    }

    private bool CanEffects() => VLMANAGER.vlConfig.SoundEffect && AreEffectsEnabled() && GetEffectsVolume() > 0f;

    private bool CanMusic() => VLMANAGER.vlConfig.SoundMusic && IsMusicEnabled() && GetMusicVolume() > 0f;
}

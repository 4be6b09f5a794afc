using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// The world's mixer model. After the after-update walk it moves every playing voice on by the
/// frame's real time times its pitch (sound goes on while the time scale is 0; only pauses hold
/// it), ends the voices that ran out, and works out each voice's gain and pan from the listener.
/// <see cref="Voices"/> is the flat list the backend plays and tests read. Nothing is allocated
/// per frame once the voice pool has warmed up.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>Voices at once; beyond it the oldest one-shot gives way.</summary>
    public const int MaxVoices = 128;

    private const int PrewarmedVoices = 32;

    private readonly List<AudioVoice> _voices = new(MaxVoices);
    private readonly Stack<AudioVoice> _pool = new(MaxVoices);
    private readonly List<AudioListener> _listeners = new(2);
    private int _nextId;
    private float _volume = 1f;
    private bool _warnedNoListener;

    public AudioSystem()
    {
        // Voices for a room's worth of overlapping sounds from the start, so the first laughs and footsteps of a level allocate nothing.
        for (var i = 0; i < PrewarmedVoices; i++)
        {
            _pool.Push(new AudioVoice());
        }
    }

    public override int Order => 1000;

    /// <summary>Every live voice in start order. Index it: a foreach over the interface allocates.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public int VoiceCount => _voices.Count;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathEx.Clamp01(value) : _volume;
    }

    /// <summary>Holds and silences every voice. The application pause of the world does the same.</summary>
    public bool Paused { get; set; }

    /// <summary>The listener that is heard: the last one enabled, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public AudioVoice GetVoice(int index) => _voices[index];

    /// <summary>The first live voice playing a clip of that name, or none.</summary>
    public AudioVoice? FindVoice(string clipName)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (string.Equals(_voices[i].Clip.Name, clipName, StringComparison.Ordinal))
            {
                return _voices[i];
            }
        }

        return null;
    }

    /// <summary>
    /// How loud a 3D sound is at <paramref name="distance"/>, 0 to 1. Logarithmic: 1 up to the
    /// minimum distance, then minimum / distance, held at its value from the maximum distance on.
    /// Linear: 1 up to the minimum distance, straight down to 0 at the maximum. Custom: the curve
    /// at distance / maximum (held at the ends), clamped to 0..1; without a curve, linear.
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, Curve? curve, float distance, float minDistance, float maxDistance)
    {
        var d = Math.Max(0f, distance);
        switch (mode)
        {
            case AudioRolloffMode.Custom when curve is not null:
            {
                var t = maxDistance > 0f ? MathEx.Clamp01(d / maxDistance) : 1f;
                return MathEx.Clamp01(curve.Evaluate(t));
            }

            case AudioRolloffMode.Logarithmic:
            {
                var min = Math.Max(minDistance, 1e-4f);
                var held = Math.Clamp(d, min, Math.Max(min, maxDistance));
                return min / held;
            }

            default:
                if (maxDistance <= minDistance)
                {
                    return d <= minDistance ? 1f : 0f;
                }

                return 1f - ((Math.Clamp(d, minDistance, maxDistance) - minDistance) / (maxDistance - minDistance));
        }
    }

    public override void AfterFrame()
    {
        var held = Paused || World.IsPaused;
        Mix(held ? 0f : World.Time.UnscaledDeltaTime);
    }

    /// <summary>Works the gains and pans out again without moving any voice (after changes made outside the frame).</summary>
    public void UpdateMix() => Mix(0f);

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_voices.Count >= MaxVoices && !StealOldestOneShot())
        {
            Log.Warning($"Audio: {MaxVoices} voices are playing; {clip.Name} on {source.GameObject.Name} is dropped");
            return null;
        }

        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextId;
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.SeekCount = 0;
        v.IsOneShot = oneShot;
        v.Loop = !oneShot && source.Loop;
        v.VolumeScale = volumeScale;
        v.Pitch = source.Pitch;
        v.IsPaused = false;
        v.IsFresh = true;
        v.Gain = 0f;
        v.Pan = 0f;
        v.Distance = 0f;
        _voices.Add(v);
        MixVoice(v, Listener);
        return v;
    }

    internal void Release(AudioVoice voice)
    {
        var i = _voices.IndexOf(voice);
        if (i >= 0)
        {
            ReleaseAt(i);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                ReleaseAt(i);
            }
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
            {
                v.IsPaused = paused;
                MixVoice(v, Listener);
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source) && !v.IsPaused)
            {
                return true;
            }
        }

        return false;
    }

    internal void Seek(AudioVoice voice, double frames)
    {
        var max = Math.Max(0, voice.Clip.Frames - 1);
        voice.Position = Math.Clamp(frames, 0, max);
        voice.SeekCount++;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_listeners.Count > 1)
        {
            Log.Warning($"Audio: {_listeners.Count} audio listeners are enabled; the one on {listener.GameObject.Name} is heard");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private void Mix(float seconds)
    {
        var listener = Listener;
        if (listener == null)
        {
            if (!_warnedNoListener && _voices.Count > 0)
            {
                _warnedNoListener = true;
                Log.Warning($"Audio: no audio listener is enabled; {_voices.Count} voices are silent");
            }
        }
        else
        {
            _warnedNoListener = false;
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source == null)
            {
                ReleaseAt(i);
                continue;
            }

            if (!Advance(v, seconds))
            {
                ReleaseAt(i);
                continue;
            }

            MixVoice(v, listener);
        }
    }

    /// <summary>Moves a voice on; false when a voice that does not loop has run out.</summary>
    private static bool Advance(AudioVoice v, float seconds)
    {
        var s = v.Source;
        v.Pitch = s.Pitch;
        if (!v.IsOneShot)
        {
            v.Loop = s.Loop;
        }

        if (v.IsFresh)
        {
            // A voice started this frame is heard from its first sample.
            v.IsFresh = false;
            return true;
        }

        if (v.IsPaused || seconds <= 0f)
        {
            return true;
        }

        var frames = v.Clip.Frames;
        var pos = v.Position + (seconds * (double)v.Clip.SampleRate * v.Pitch);
        if (pos >= frames)
        {
            if (!v.Loop)
            {
                return false;
            }

            pos %= frames;
        }

        v.Position = pos;
        return true;
    }

    private void MixVoice(AudioVoice v, AudioListener? listener)
    {
        var s = v.Source;
        if (listener == null)
        {
            v.Gain = 0f;
            v.Pan = 0f;
            v.Distance = 0f;
            return;
        }

        var lt = listener.Transform;
        var offset = s.Transform.Position - lt.Position;
        var distance = offset.Length();
        var blend = s.SpatialBlend;
        var attenuation = blend > 0f ? Attenuation(s.RolloffMode, s.CustomRolloffCurve, distance, s.MinDistance, s.MaxDistance) : 1f;
        var pan3D = distance > 1e-4f ? Vector3.Dot(offset / distance, lt.Right) : 0f;
        var gain = s.Volume * v.VolumeScale * (1f + ((attenuation - 1f) * blend)) * _volume;
        if (s.Mute || v.IsPaused || Paused || World.IsPaused)
        {
            gain = 0f;
        }

        v.Gain = Math.Max(0f, gain);
        v.Pan = Math.Clamp(s.StereoPan + ((pan3D - s.StereoPan) * blend), -1f, 1f);
        v.Distance = distance;
    }

    private bool StealOldestOneShot()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].IsOneShot)
            {
                ReleaseAt(i);
                return true;
            }
        }

        return false;
    }

    private void ReleaseAt(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        var source = v.Source;

        // A destroyed source still has to forget its main track, so this is a reference test.
        if (source is not null)
        {
            source.VoiceReleased(v);
        }

        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }
}

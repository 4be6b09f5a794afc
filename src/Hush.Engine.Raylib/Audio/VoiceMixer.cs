namespace Hush.Engine.RaylibBackend.Audio;

/// <summary>
/// Plays the audio model's voices into interleaved stereo floats. Each frame <see cref="Sync"/>
/// takes the voices as the model left them (a new id starts at its position, a changed seek count
/// moves the play head, a missing id stops); <see cref="Mix"/> then renders any number of sample
/// frames: every voice resampled by its pitch, panned with an equal-power law that keeps a centred
/// sound at full level, its gain ramped over the buffer, the sum held within ±1. It allocates nothing.
/// </summary>
internal sealed class VoiceMixer
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly MixVoice[] _voices = new MixVoice[AudioSystem.MaxVoices];
    private int _count;

    public VoiceMixer(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public int VoiceCount => _count;

    /// <summary>The left and right gains for a gain and a pan (−1 left … +1 right).</summary>
    public static (float Left, float Right) PanGains(float gain, float pan)
    {
        var angle = (Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        // cos/sin keep the power constant across the field; √2 brings the centre back to unity.
        var left = MathF.Min(1f, MathF.Cos(angle) * Sqrt2);
        var right = MathF.Min(1f, MathF.Sin(angle) * Sqrt2);
        var g = float.IsFinite(gain) ? MathF.Max(0f, gain) : 0f;
        return (left * g, right * g);
    }

    /// <summary>The voice being played for a model voice id, if any (for tests).</summary>
    public bool TryGet(int id, out MixVoice voice)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_voices[i].Id == id)
            {
                voice = _voices[i];
                return true;
            }
        }

        voice = default;
        return false;
    }

    public void Sync(AudioSystem system)
    {
        for (var i = 0; i < _count; i++)
        {
            _voices[i].Seen = false;
        }

        for (var v = 0; v < system.VoiceCount; v++)
        {
            var model = system.GetVoice(v);
            var i = IndexOf(model.Id);
            var created = i < 0;
            if (created)
            {
                if (_count == _voices.Length)
                {
                    continue;
                }

                i = _count++;
                _voices[i] = new MixVoice
                {
                    Id = model.Id,
                    Clip = model.Clip,
                    Head = model.Position,
                    SeekCount = model.SeekCount,
                };
            }

            ref var mine = ref _voices[i];
            mine.Seen = true;
            if (mine.SeekCount != model.SeekCount)
            {
                mine.SeekCount = model.SeekCount;
                mine.Head = model.Position;
                mine.Ended = false;
            }

            mine.Gain = model.Gain;
            mine.Pan = model.Pan;
            mine.Pitch = model.Pitch;
            mine.Loop = model.Loop;
            mine.Paused = model.IsPaused;
            if (created)
            {
                // A new sound starts at its level: ramping it in would soften every attack.
                (mine.LeftGain, mine.RightGain) = PanGains(mine.Gain, mine.Pan);
            }
        }

        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_voices[i].Seen)
            {
                _voices[i] = _voices[--_count];
                _voices[_count] = default;
            }
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right…) with the sum of the voices.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }

        for (var i = 0; i < _count; i++)
        {
            MixOne(ref _voices[i], stereo, frames);
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    private void MixOne(ref MixVoice v, Span<float> stereo, int frames)
    {
        if (v.Paused || v.Ended || v.Clip is null)
        {
            return;
        }

        var clip = v.Clip;
        var samples = clip.Samples;
        var length = clip.Frames;
        var channels = clip.Channels;
        var step = Math.Max(0f, v.Pitch) * clip.SampleRate / SampleRate;
        var (left, right) = PanGains(v.Gain, v.Pan);
        var startLeft = v.LeftGain;
        var startRight = v.RightGain;
        var silent = left < 1e-5f && right < 1e-5f && startLeft < 1e-5f && startRight < 1e-5f;
        var head = v.Head;
        for (var f = 0; f < frames; f++)
        {
            if (head >= length)
            {
                if (!v.Loop || length == 0)
                {
                    v.Ended = true;
                    break;
                }

                head %= length;
            }

            if (!silent)
            {
                var t = (f + 1f) / frames;
                var gl = startLeft + ((left - startLeft) * t);
                var gr = startRight + ((right - startRight) * t);
                var index = (int)head;
                var frac = (float)(head - index);
                var next = index + 1 < length ? index + 1 : v.Loop ? 0 : index;
                if (channels == 1)
                {
                    var s = samples[index] + ((samples[next] - samples[index]) * frac);
                    stereo[2 * f] += s * gl;
                    stereo[(2 * f) + 1] += s * gr;
                }
                else
                {
                    var a = index * 2;
                    var b = next * 2;
                    stereo[2 * f] += (samples[a] + ((samples[b] - samples[a]) * frac)) * gl;
                    stereo[(2 * f) + 1] += (samples[a + 1] + ((samples[b + 1] - samples[a + 1]) * frac)) * gr;
                }
            }

            head += step;
        }

        v.Head = head;
        v.LeftGain = left;
        v.RightGain = right;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_voices[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}

namespace Hush.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples (-1 to 1), one or two channels. Clips come
/// from WAV files (<see cref="LoadWav"/>, <see cref="FromWavBytes"/>) or from code
/// (<see cref="Create"/>). A clip is immutable once made, so players and the backend share it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, int channels, int sampleRate, float[] interleaved)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = interleaved;
        Frames = interleaved.Length / channels;
    }

    /// <summary>The clip's own name: its file name without the extension.</summary>
    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    public float Length => Frames / (float)SampleRate;

    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip from interleaved samples; the array is copied.</summary>
    public static AudioClip Create(string name, int channels, int sampleRate, ReadOnlySpan<float> interleaved)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "one or two channels");
        }

        if (sampleRate is < 1 or > WavReader.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        }

        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
        {
            throw new ArgumentException("the samples must fill whole frames", nameof(interleaved));
        }

        return new AudioClip(name, channels, sampleRate, interleaved.ToArray());
    }

    /// <summary>Reads a WAV file; a missing, damaged or unsupported one logs one error naming it and gives none.</summary>
    public static AudioClip? LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio: cannot read {path}: {e.Message}");
            return null;
        }

        return Decode(Path.GetFileNameWithoutExtension(path), path, bytes);
    }

    /// <summary>Reads WAV bytes as the clip <paramref name="name"/>; damaged or unsupported data logs one error and gives none.</summary>
    public static AudioClip? FromWavBytes(string name, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Decode(name, name, bytes);
    }

    public float GetSample(int frame, int channel) => _samples[(frame * Channels) + channel];

    /// <summary>The samples as signed 16-bit PCM, interleaved, for players that want integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";

    /// <summary>Decodes WAV bytes as the clip <paramref name="name"/>; a fault is logged naming <paramref name="source"/>.</summary>
    internal static AudioClip? Decode(string name, string source, ReadOnlySpan<byte> bytes)
    {
        if (!WavReader.TryRead(bytes, out var channels, out var rate, out var samples, out var error))
        {
            Log.Error($"Audio: {source} is not a usable WAV file: {error}");
            return null;
        }

        return new AudioClip(name, channels, rate, samples);
    }
}

namespace Hush.Tools.Sounds;

/// <summary>Measures and whole-buffer steps: peaks, loudness, gain, fades, soft clipping, decibels.</summary>
public static class Signal
{
    /// <summary>Loudness window: 100 ms, moved by half a window.</summary>
    public const double LoudnessWindowSeconds = 0.1;

    public static float ToDb(double gain) => (float)(20.0 * Math.Log10(Math.Max(gain, 1e-9)));

    public static float FromDb(double db) => (float)Math.Pow(10.0, db / 20.0);

    public static float Peak(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0)
        {
            return 0f;
        }

        var sum = 0.0;
        foreach (var v in x)
        {
            sum += v * (double)v;
        }

        return (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// How loud a sound is at its loudest: the highest RMS over 100 ms windows, in dBFS. Short
    /// sounds and a sustained loop compare fairly by it.
    /// </summary>
    public static float LoudnessDb(ReadOnlySpan<float> x, int rate)
    {
        var window = (int)(rate * LoudnessWindowSeconds);
        if (x.Length <= window)
        {
            return ToDb(Rms(x));
        }

        var best = 0f;
        for (var start = 0; start + window <= x.Length; start += window / 2)
        {
            best = Math.Max(best, Rms(x.Slice(start, window)));
        }

        return ToDb(best);
    }

    public static void Scale(Span<float> x, float gain)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    public static void FadeIn(Span<float> x, int rate, double seconds)
    {
        var n = Math.Min(x.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++)
        {
            x[i] *= i / (float)n;
        }
    }

    public static void FadeOut(Span<float> x, int rate, double seconds)
    {
        var n = Math.Min(x.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++)
        {
            x[x.Length - 1 - i] *= i / (float)n;
        }
    }

    /// <summary>Rounds the peaks off: linear for small values, never beyond ±1.</summary>
    public static float SoftClip(float x, float drive = 1f) => MathF.Tanh(x * drive);

    public static void SoftClip(Span<float> x, float drive)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = SoftClip(x[i], drive);
        }
    }

    /// <summary>Removes any offset and rumble below about 20 Hz.</summary>
    public static void RemoveDc(Span<float> x, int rate)
    {
        var f = new OnePole(rate, 20.0);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = f.HighPass(x[i]);
        }
    }

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);
}

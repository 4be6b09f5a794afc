namespace Hush.Tools.Sounds;

/// <summary>Amplitude shapes over time in seconds.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0f;
        }

        if (t < attack)
        {
            return (float)(t / attack);
        }

        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="releaseAt"/>, release: linear segments.</summary>
    public static float Adsr(double t, double attack, double decay, double sustain, double releaseAt, double release)
    {
        if (t < 0)
        {
            return 0f;
        }

        double v;
        if (t < attack)
        {
            v = t / attack;
        }
        else if (t < attack + decay)
        {
            v = 1.0 - ((1.0 - sustain) * (t - attack) / decay);
        }
        else
        {
            v = sustain;
        }

        if (t >= releaseAt)
        {
            var level = Adsr(releaseAt - 1e-9, attack, decay, sustain, double.MaxValue, release);
            v = Math.Max(0.0, level * (1.0 - ((t - releaseAt) / release)));
        }

        return (float)v;
    }

    /// <summary>A smooth bump: 0 before <paramref name="start"/> and after <paramref name="end"/>, 1 at <paramref name="peak"/>.</summary>
    public static float Bump(double t, double start, double peak, double end)
    {
        if (t <= start || t >= end)
        {
            return 0f;
        }

        var x = t < peak ? (t - start) / (peak - start) : (end - t) / (end - peak);
        return (float)(x * x * (3.0 - (2.0 * x)));
    }
}

namespace Hush.Tools.Sounds;

/// <summary>Oscillator shapes by phase in cycles (0 to 1); the stepped shapes are band-limited (polyBLEP).</summary>
public static class Osc
{
    private const int TableSize = 4096;
    private static readonly double[] s_sine = BuildSine();

    public static float Sine(double phase) => (float)Math.Sin(2.0 * Math.PI * phase);

    /// <summary>A sine from a table (within a millionth of the exact one), for sounds made of thousands of partials.</summary>
    public static double TableSine(double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = p - i;
        return s_sine[i] + ((s_sine[i + 1] - s_sine[i]) * f);
    }

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? (4.0 * p) - 1.0 : 3.0 - (4.0 * p));
    }

    /// <summary>A saw rising from -1 to 1; <paramref name="step"/> is the phase increment per sample.</summary>
    public static float Saw(double phase, double step)
    {
        var p = phase - Math.Floor(phase);
        return (float)((2.0 * p) - 1.0 - Blep(p, step));
    }

    public static float Square(double phase, double step)
    {
        var p = phase - Math.Floor(phase);
        var v = p < 0.5 ? 1.0 : -1.0;
        v += Blep(p, step);
        var half = p + 0.5;
        v -= Blep(half - Math.Floor(half), step);
        return (float)v;
    }

    /// <summary>Advances a phase by a frequency at a sample rate, wrapped to 0..1.</summary>
    public static double Advance(double phase, double frequency, int rate)
    {
        phase += frequency / rate;
        return phase - Math.Floor(phase);
    }

    private static double[] BuildSine()
    {
        var table = new double[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = Math.Sin(2.0 * Math.PI * i / TableSize);
        }

        return table;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0;
    }
}

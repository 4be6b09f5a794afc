/*
 * Filters samples with a recursive formula over the last two inputs and outputs. A factory creates
 * the filter and calls the matching setter, which computes coefficients through Prepare and stores
 * them through Set. Setters leave the sample history alone, so a running filter can be retuned
 * between samples. Because of that history, each signal needs its own instance and its samples in
 * order.
 */
namespace Hush.Tools.Sounds;

/// <summary>A second-order filter (the usual cookbook shapes), one sample at a time.</summary>
public sealed class Biquad
{
    private readonly int _rate;
    private double _b0;
    private double _b1;
    private double _b2;
    private double _a1;
    private double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    private Biquad(int rate)
    {
        _rate = rate;
    }

    public static Biquad LowPass(int rate, double frequency, double q = 0.7071) => new Biquad(rate).SetLowPass(frequency, q);

    public static Biquad HighPass(int rate, double frequency, double q = 0.7071) => new Biquad(rate).SetHighPass(frequency, q);

    /// <summary>A band-pass with 0 dB at its centre.</summary>
    public static Biquad BandPass(int rate, double frequency, double q) => new Biquad(rate).SetBandPass(frequency, q);

    public static Biquad Peak(int rate, double frequency, double q, double gainDb) => new Biquad(rate).SetPeak(frequency, q, gainDb);

    public Biquad SetLowPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetBandPass(double frequency, double q)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetPeak(double frequency, double q, double gainDb)
    {
        // Half the gain goes into the numerator and half into the denominator, hence 40 and not
        // 20. For 6 dB, a is about 1.41, and the gain at the centre is a * a, about 2.
        var a = Math.Pow(10, gainDb / 40);
        var (cos, alpha) = Prepare(frequency, q);
        return Set(1 + (alpha * a), -2 * cos, 1 - (alpha * a), 1 + (alpha / a), -2 * cos, 1 - (alpha / a));
    }

    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // The older value must move first, or both history slots would hold the newest sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }

    private (double Cos, double Alpha) Prepare(double frequency, double q)
    {
        // Keeps the frequency 10 Hz inside both ends of the usable band: at a rate of 44100 it
        // stays within 10 to 22040. Math.Clamp throws if the rate is below 40, as the bounds then
        // cross.
        var f = Math.Clamp(frequency, 10.0, (_rate * 0.5) - 10.0);
        var w = 2 * Math.PI * f / _rate;
        // The floor on q prevents a division by zero.
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 1e-3)));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here lets Process do without a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }
}

namespace Hush.Tools.Sounds;

/// <summary>
/// The music box: a waltz in A minor at 96 beats a minute, eight bars of three, 15 s, on
/// slightly detuned comb tines that waver with a slow wow. It loops without a seam: notes that
/// ring past the end are wrapped to the start, and the room's echo is taken from a third pass
/// over the loop, by when it carries the end of the previous pass into the start.
/// </summary>
public static class MusicBox
{
    public const int Bpm = 96;
    public const int Beats = 24;
    public const double Seconds = Beats * 60.0 / Bpm;

    // (beat, MIDI note, velocity): the tune, then the low tines.
    private static readonly (double Beat, int Note, float Velocity)[] s_notes =
    [
        (0, 69, 1f), (1, 72, 0.8f), (2, 76, 0.85f),
        (3, 81, 1f), (5, 80, 0.8f),
        (6, 77, 0.9f), (7, 76, 0.8f), (8, 74, 0.8f),
        (9, 76, 0.95f), (10.5, 71, 0.45f),
        (12, 74, 0.9f), (13, 77, 0.8f), (14, 81, 0.85f),
        (15, 80, 1f), (17, 76, 0.8f),
        (18, 77, 0.9f), (19, 74, 0.8f), (20, 71, 0.8f),
        (21, 72, 0.85f), (22, 71, 0.75f), (23, 68, 0.8f),
        (0, 57, 0.5f), (2, 64, 0.3f), (3, 57, 0.45f), (5, 64, 0.28f),
        (6, 50, 0.5f), (8, 57, 0.3f), (9, 52, 0.5f), (11, 59, 0.3f),
        (12, 50, 0.5f), (14, 57, 0.3f), (15, 52, 0.5f), (17, 59, 0.3f),
        (18, 50, 0.5f), (20, 53, 0.3f), (21, 52, 0.5f), (23, 56, 0.3f),
    ];

    // A tine's partials: frequency ratio, level, and decay relative to the fundamental's.
    private static readonly (double Ratio, float Level, double Decay)[] s_partials =
    [
        (1.0, 1f, 1.0), (2.0, 0.16f, 0.45), (5.43, 0.07f, 0.15), (8.9, 0.035f, 0.07),
    ];

    public static int Frames(int rate) => Signal.Samples(Seconds, rate);

    /// <summary>One loop of the music box, ready to repeat end to start.</summary>
    public static float[] Render(SynthRandom random, int rate)
    {
        var periods = RenderPeriods(random, rate, 3);
        var n = Frames(rate);
        return periods.AsSpan(2 * n, n).ToArray();
    }

    /// <summary>
    /// The loop played <paramref name="count"/> times through the room, back to back: from the
    /// second pass on each is the same, which is what makes the loop seamless.
    /// </summary>
    public static float[] RenderPeriods(SynthRandom random, int rate, int count)
    {
        var dry = RenderDry(random, rate);
        var n = dry.Length;
        var output = new float[n * count];
        for (var p = 0; p < count; p++)
        {
            dry.CopyTo(output, p * n);
        }

        var air = Biquad.LowPass(rate, 6500);
        var warmth = Biquad.Peak(rate, 350, 0.8, 2.5);
        var room = new Reverb(rate, 0.82f, 0.45f);
        var echo = new FeedbackDelay(rate, 60.0 / Bpm * 1.5, 0.25f, 2500);
        var lowCut = new OnePole(rate, 40);
        for (var i = 0; i < output.Length; i++)
        {
            var x = warmth.Process(air.Process(output[i]));
            x += 0.12f * echo.Process(x);
            x += 0.35f * room.Process(x);
            output[i] = lowCut.HighPass(x);
        }

        return output;
    }

    private static float[] RenderDry(SynthRandom random, int rate)
    {
        var n = Frames(rate);
        var loop = new float[n];
        var bend = Wow(n, rate);
        var beat = 60.0 / Bpm;
        foreach (var (b, note, velocity) in s_notes)
        {
            // A little unevenness of a clockwork: timing, strength and tuning per note.
            var start = (b * beat) + random.Range(-0.006f, 0.012f);
            var level = velocity * random.Range(0.85f, 1f);
            var cents = random.Range(-9f, 9f);
            AddTine(loop, bend, rate, start, note, level, cents, random);
        }

        return loop;
    }

    /// <summary>The slow wow of the spring motor as a pitch factor per sample; it repeats a whole number of times per loop.</summary>
    private static double[] Wow(int n, int rate)
    {
        var bend = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)rate;
            var cents = (7.0 * Math.Sin(2 * Math.PI * 4 * t / Seconds)) + (4.0 * Math.Sin(2 * Math.PI * t / Seconds));
            bend[i] = Math.Pow(2.0, cents / 1200.0);
        }

        return bend;
    }

    private static void AddTine(float[] loop, double[] bend, int rate, double start, int note, float level, float cents, SynthRandom random)
    {
        var n = loop.Length;
        var f0 = 440.0 * Math.Pow(2.0, ((note - 69) + (cents / 100.0)) / 12.0);
        var decay = Math.Clamp(1.5 * Math.Sqrt(440.0 / f0), 0.7, 2.6);

        // Rung out to about -45 dB, with the last fifth faded so the end is never heard.
        var length = Signal.Samples(Math.Min(decay * 5.0, Seconds - 0.05), rate);
        var fadeFrom = (int)(length * 0.8);
        var first = (int)Math.Round(start * rate);
        var phases = new double[s_partials.Length * 2];
        var envelopes = new double[s_partials.Length];
        var falls = new double[s_partials.Length];
        for (var k = 0; k < s_partials.Length; k++)
        {
            envelopes[k] = s_partials[k].Level;
            falls[k] = Math.Exp(-1.0 / (rate * decay * s_partials[k].Decay));
        }

        var click = new OnePole(rate, 3000);
        var attackSamples = 0.003 * rate;
        var clickSamples = (int)(0.004 * rate);
        for (var i = 0; i < length; i++)
        {
            var index = (first + i) % n;
            if (index < 0)
            {
                index += n;
            }

            var wow = bend[index];
            var sum = 0.0;
            for (var k = 0; k < s_partials.Length; k++)
            {
                var f = f0 * s_partials[k].Ratio * wow;
                if (f > rate * 0.45)
                {
                    continue;
                }

                // Each tine rings twice, a few cents apart: the slow beating of a worn comb.
                phases[2 * k] = Osc.Advance(phases[2 * k], f, rate);
                phases[(2 * k) + 1] = Osc.Advance(phases[(2 * k) + 1], f * 1.0023, rate);
                sum += envelopes[k] * (Osc.TableSine(phases[2 * k]) + (0.6 * Osc.TableSine(phases[(2 * k) + 1])));
                envelopes[k] *= falls[k];
            }

            sum *= Math.Min(1.0, i / attackSamples);
            if (i >= fadeFrom)
            {
                sum *= (length - i) / (double)(length - fadeFrom);
            }

            if (i < clickSamples)
            {
                sum += 0.08 * (1 - (i / (double)clickSamples)) * click.HighPass(random.NextSigned());
            }

            loop[index] += (float)(level * 0.25 * sum);
        }
    }
}

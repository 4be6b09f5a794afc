/*
 * Renders the jump scare into one buffer: AddHit lays down the low thump and AddShriek the scream,
 * both by adding, and Render then treats the mix as a whole. The two draw from the same random
 * source in turn, so a change to the hit's draws also alters the shriek's noise.
 */
namespace Hush.Tools.Sounds;

/// <summary>
/// The jump scare: a shriek of detuned, wavering saws through a screaming vowel, over a low hit
/// that drops in pitch, driven hard into a soft clip. 1.2 s.
/// </summary>
public static class JumpScare
{
    public const double Seconds = 1.2;

    public static float[] Render(SynthRandom random, int rate)
    {
        var n = Signal.Samples(Seconds, rate);
        var x = new float[n];
        AddHit(x, rate, random);
        AddShriek(x, rate, random);
        // The offset goes first so that the clip bends both halves of the wave alike; the fade
        // goes last so that the clip ends on zero.
        Signal.RemoveDc(x, rate);
        Signal.SoftClip(x, 1.6f);
        Signal.FadeOut(x, rate, 0.03);
        return x;
    }

    private static void AddHit(float[] x, int rate, SynthRandom random)
    {
        var body = Biquad.LowPass(rate, 700);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // Falls from 128 Hz towards 38 Hz, passing about 71 Hz at 90 ms.
            var f = 38 + (90 * Math.Exp(-t / 0.09));
            phase = Osc.Advance(phase, f, rate);
            var thump = Osc.Sine(phase) * Envelope.AttackDecay(t, 0.002, 0.22);
            var crack = body.Process(random.NextSigned()) * Envelope.AttackDecay(t, 0.001, 0.06);
            // The envelope sits inside the tanh, so the thump is distorted while loud and turns
            // cleaner as it decays.
            x[i] += (float)((0.9 * Math.Tanh(2.5 * thump)) + (1.2 * crack));
        }
    }

    private static void AddShriek(float[] x, int rate, SynthRandom random)
    {
        // Offsets from the base pitch, paired by index with the levels. The last, 0.5, is a fifth
        // above (1.5 times) and is the one played as a square.
        double[] detune = [-0.011, 0.0, 0.0137, 0.5];
        float[] levels = [0.5f, 0.6f, 0.45f, 0.3f];
        var phases = new double[detune.Length];
        var formants = new[] { Biquad.BandPass(rate, 1050, 4), Biquad.BandPass(rate, 1900, 5), Biquad.BandPass(rate, 3100, 6) };
        float[] formantLevels = [1f, 0.8f, 0.5f];
        var breath = Biquad.BandPass(rate, 3600, 1.5);
        var jitter = new OnePole(rate, 25);
        var rough = new OnePole(rate, 40);
        const double start = 0.015;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (i / (double)rate) - start;
            if (t < 0)
            {
                // The hit has the first 15 ms to itself.
                continue;
            }

            // Up to a scream in 0.12 s, then a fast, uneven vibrato and a tired sag at the end.
            var rise = 1 - Math.Exp(-t / 0.05);
            var f0 = (620 + (760 * rise)) * (1 + (0.035 * Math.Sin(2 * Math.PI * 8.5 * t)) + (0.02 * jitter.LowPass(random.NextSigned() * 8)) - (0.12 * Math.Max(0, t - 0.75)));
            var source = 0.0;
            for (var k = 0; k < detune.Length; k++)
            {
                var f = f0 * (1 + detune[k]);
                var step = f / rate;
                phases[k] = Osc.Advance(phases[k], f, rate);
                source += levels[k] * (k == 3 ? Osc.Square(phases[k], step) : Osc.Saw(phases[k], step));
            }

            var voiced = 0.0;
            for (var k = 0; k < formants.Length; k++)
            {
                voiced += formantLevels[k] * formants[k].Process((float)source);
            }

            var air = breath.Process(random.NextSigned());
            // The last two times add up to the 1.185 s left after the start, so the envelope
            // follows a change of Seconds.
            var env = Envelope.Adsr(t, 0.012, 0.25, 0.75, 0.8, Seconds - start - 0.8);
            var grit = 1 + (0.35 * rough.LowPass(random.NextSigned() * 6));
            x[i] += (float)(env * grit * ((2.4 * voiced) + (0.5 * air)));
        }
    }
}

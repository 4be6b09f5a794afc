/*
 * Synthesises short sounds as new float buffers at the given sample rate. Each method sizes its
 * buffer from a length in seconds, then computes samples from oscillators or filtered noise shaped
 * by Envelope curves. Oscillator phases and filter histories carry over from sample to sample, so
 * the loops must run in order, and each call creates its own. Random draws come from the caller's
 * generator, so adding or moving one shifts what later draws are used for. Steps on the whole
 * buffer, such as reverb and fades, follow the loops.
 */
namespace Hush.Tools.Sounds;

/// <summary>The sounds of bodies: the punch, the swing of bare hands, the monsters' laugh, the capture chime.</summary>
public static class CombatSounds
{
    /// <summary>A dry thud: a falling low sine, a muffled body and a short slap of skin.</summary>
    public static float[] Punch(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.32, rate)];
        var body = Biquad.LowPass(rate, 320);
        var slap = Biquad.BandPass(rate, 1800, 1.2);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // The pitch drops from 148 Hz towards 48 Hz; after 35 ms it is near 85 Hz. Advancing a
            // running phase keeps the wave continuous while the frequency changes.
            phase = Osc.Advance(phase, 48 + (100 * Math.Exp(-t / 0.035)), rate);
            // One draw feeds both filters, so body and slap are two bands of the same noise.
            var noise = random.NextSigned();
            x[i] = (float)((Osc.Sine(phase) * Envelope.AttackDecay(t, 0.001, 0.07))
                + (1.6 * body.Process(noise) * Envelope.AttackDecay(t, 0.001, 0.035))
                + (0.5 * slap.Process(noise) * Envelope.AttackDecay(t, 0.0005, 0.008)));
        }

        Signal.SoftClip(x, 1.5f);
        Signal.FadeOut(x, rate, 0.05);
        return x;
    }

    /// <summary>The swing of a bare fist: air through a band that sweeps up and back down.</summary>
    public static float[] Swing(SynthRandom random, int rate) => Whoosh(random, rate, 0.34, 350, 1500, 0.13, 1.4);

    /// <summary>A low, breathy chuckle: five falling syllables of an aspirated "huh".</summary>
    public static float[] Laugh(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(1.35, rate)];
        double[] starts = [0.0, 0.19, 0.37, 0.56, 0.78];
        var formants = new[] { Biquad.BandPass(rate, 520, 5), Biquad.BandPass(rate, 1050, 6), Biquad.BandPass(rate, 2450, 7) };
        float[] formantLevels = [1f, 0.55f, 0.25f];
        var chest = Biquad.Peak(rate, 180, 1.0, 6);
        var phase = 0.0;
        var wobble = new OnePole(rate, 12);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            var env = 0.0;
            var local = 0.0;
            for (var s = 0; s < starts.Length; s++)
            {
                var u = t - starts[s];
                if (u >= 0 && u < 0.26)
                {
                    var level = 1.0 - (0.12 * s);
                    // Neighbouring syllables can overlap slightly: the third ends at 0.57 s and
                    // the fourth starts at 0.56 s. Taking the larger level avoids a jump that
                    // adding or overwriting could cause. The longest bump lasts 0.24 s, inside the
                    // 0.26 s window.
                    env = Math.Max(env, level * Envelope.Bump(u, 0, 0.035, 0.16 + (0.02 * s)));
                    // Starts ascend, so the latest syllable wins. At t = 0.2 the first two are
                    // both in the window, and local becomes 0.01, not 0.2, which restarts the
                    // pitch fall and the breathy onset.
                    local = u;
                }
            }

            // The pitch sinks over the laugh and within each syllable.
            var f0 = (112 - (22 * t / 1.0) - (25 * local)) * (1 + (0.02 * wobble.LowPass(random.NextSigned() * 6)));
            var step = f0 / rate;
            phase = Osc.Advance(phase, f0, rate);
            // The first 30 ms of a syllable are mostly noise, which makes the "h"; after that the
            // saw takes a larger share.
            var breathiness = local < 0.03 ? 0.9 : 0.55;
            var source = ((1 - breathiness) * Osc.Saw(phase, step)) + (breathiness * random.NextSigned() * 1.4);
            var voiced = 0.0;
            for (var k = 0; k < formants.Length; k++)
            {
                voiced += formantLevels[k] * formants[k].Process((float)source);
            }

            // The envelope comes after the filters, so it also silences their ringing between
            // syllables.
            x[i] = (float)(chest.Process((float)voiced) * env);
        }

        // The last syllable ends at 1.02 s, which leaves about a third of a second for the
        // reverb's tail.
        new Reverb(rate, 0.35f, 0.6f).Apply(x, 0.12f);
        Signal.RemoveDc(x, rate);
        Signal.FadeOut(x, rate, 0.1);
        return x;
    }

    /// <summary>A rising chime: an A minor arpeggio of small bells with a shimmer on top.</summary>
    public static float[] Capture(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(1.4, rate)];
        double[] notes = [880.0, 1046.5, 1318.5, 1760.0];
        (double Ratio, double Level, double Decay)[] partials = [(1, 1, 0.7), (2.76, 0.35, 0.22), (5.4, 0.15, 0.1), (8.93, 0.07, 0.05)];
        for (var k = 0; k < notes.Length; k++)
        {
            // Notes start 85 ms apart, each up to 6 ms late, so the spacing is not quite even.
            var start = Signal.Samples((k * 0.085) + random.Range(0f, 0.006f), rate);
            var level = 0.6 + (0.12 * k);
            foreach (var (ratio, partLevel, decay) in partials)
            {
                var f = notes[k] * ratio;
                // Skips partials close to or above half the sample rate, which would alias. The
                // top one, 1760 * 8.93, is about 15717 Hz: kept at a rate of 44100 (limit 19845),
                // dropped at 22050 (limit 9922.5).
                if (f > rate * 0.45)
                {
                    continue;
                }

                var phase = (double)random.NextFloat();
                for (var i = start; i < x.Length; i++)
                {
                    var t = (i - start) / (double)rate;
                    phase = Osc.Advance(phase, f, rate);
                    // Adds to the buffer, since earlier notes and partials are still ringing.
                    x[i] += (float)(level * partLevel * Osc.Sine(phase) * Envelope.AttackDecay(t, 0.002, decay));
                }
            }
        }

        var shimmerPhase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            shimmerPhase = Osc.Advance(shimmerPhase, 3520, rate);
            // The inner sine swings the level between 0 and 1 eleven times a second, while the
            // bump confines the shimmer to 0.25 to 1.1 s.
            x[i] += (float)(0.12 * Osc.Sine(shimmerPhase) * (0.5 + (0.5 * Math.Sin(2 * Math.PI * 11 * t))) * Envelope.Bump(t, 0.25, 0.4, 1.1));
        }

        new Reverb(rate, 0.6f, 0.4f).Apply(x, 0.3f);
        Signal.FadeOut(x, rate, 0.2);
        return x;
    }

    /// <summary>Air moved fast: noise through a band-pass that sweeps from low to high and back while it swells.</summary>
    internal static float[] Whoosh(SynthRandom random, int rate, double seconds, double low, double high, double peakAt, double q)
    {
        var x = new float[Signal.Samples(seconds, rate)];
        var band = Biquad.BandPass(rate, low, q);
        var under = Biquad.LowPass(rate, low * 1.2);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // The bump is 0 at both ends, so the sound starts and stops without a separate fade.
            var swell = Envelope.Bump(t, 0, peakAt, seconds);
            // Retuning costs a sine and a cosine, so it happens once per 32 samples; the filter
            // keeps its history across it.
            if (i % 32 == 0)
            {
                // The same curve drives pitch and loudness. In Swing, halfway to the peak, swell
                // is 0.5 and the centre is 350 + 1150 * 0.5 = 925 Hz.
                band.SetBandPass(low + ((high - low) * swell), q);
            }

            var noise = random.NextSigned();
            x[i] = (float)(swell * (band.Process(noise) + (0.5 * under.Process(noise))));
        }

        return x;
    }
}

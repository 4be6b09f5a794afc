/*
 * Synthesises the held items' sounds, each as a new float array of samples at the caller's rate. A
 * method sizes its buffer in seconds, runs local oscillators, filters and envelopes through it
 * sample by sample, and may finish with clipping, echo, reverb or a fade. AddClick and AddCrackles
 * mix short transients into an existing buffer, so they must come after a loop that assigns its
 * samples, or before one that adds to them. The random source belongs to the caller and is drawn
 * from in sequence, so adding or moving a draw changes the noise after it.
 */
namespace Hush.Tools.Sounds;

/// <summary>The sounds of the held items: clicks, hums, shots and flames, each short and dry.</summary>
public static class ItemSounds
{
    /// <summary>The torch's switch: a firm click down and a lighter one back.</summary>
    public static float[] Lamp(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.14, rate)];
        AddClick(x, rate, random, 0.004, 2300, 1f);
        // The return click starts at 58 ms, after the first has ended at 4 + 30 = 34 ms, so the
        // two never overlap.
        AddClick(x, rate, random, 0.058, 3100, 0.55f);
        return x;
    }

    /// <summary>A match: a scratch, a flare, and a few crackles as the wick takes.</summary>
    public static float[] Candle(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.75, rate)];
        var scratch = Biquad.BandPass(rate, 2600, 1.5);
        var flare = Biquad.LowPass(rate, 700);
        var grain = new OnePole(rate, 180);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            var noise = random.NextSigned();
            // Noise through the 180 Hz low-pass roughens the scratch: its absolute value lifts the
            // level from a floor of 0.6. The factor 4 makes up for the swing that so low a cutoff
            // takes away.
            var rub = Envelope.Bump(t, 0, 0.03, 0.13) * (0.6 + (0.8 * Math.Abs(grain.LowPass(random.NextSigned() * 4))));
            x[i] = (float)((scratch.Process(noise) * rub * 1.4) + (flare.Process(noise) * Envelope.Bump(t, 0.09, 0.18, 0.7) * 1.6));
        }

        // Mixed in after the loop, whose plain assignment would wipe them out. Crackles later than
        // 0.67 s also fall under the fade.
        AddCrackles(x, rate, random, 0.2, 0.7, 6, 0.35f);
        Signal.FadeOut(x, rate, 0.08);
        return x;
    }

    /// <summary>A sonar ping with two darker echoes.</summary>
    public static float[] Radar(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.65, rate)];
        var phase = (double)random.NextFloat();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // The pitch slips by 1.5% over the first 0.1 s, from 1320 to about 1300 Hz, then
            // holds.
            phase = Osc.Advance(phase, 1320 * (1 - (0.015 * Math.Min(t / 0.1, 1))), rate);
            x[i] = (float)(Osc.Sine(phase) * Envelope.AttackDecay(t, 0.003, 0.07));
        }

        // Echoes can't outlast the buffer, hence 0.65 s for a short ping. The first returns at
        // 0.16 s at 0.4 of the ping, the second at 0.32 s at 0.4 * 0.3 = 0.12, less what the
        // low-pass takes from the fed-back sound.
        new FeedbackDelay(rate, 0.16, 0.3f, 1800).Apply(x, 0.4f);
        Signal.FadeOut(x, rate, 0.05);
        return x;
    }

    /// <summary>The screen's remote: a button, then the tube coming on with a hum and a breath of static.</summary>
    public static float[] TheaterScreen(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.65, rate)];
        AddClick(x, rate, random, 0.003, 2000, 0.8f);
        var hum = Biquad.LowPass(rate, 450);
        var hiss = Biquad.HighPass(rate, 3000);
        var thunkPhase = 0.0;
        var humPhase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            thunkPhase = Osc.Advance(thunkPhase, 70, rate);
            humPhase = Osc.Advance(humPhase, 100, rate);
            // A second clock that reaches zero at 60 ms, so the tube comes on after the click,
            // which is over by 33 ms.
            var on = t - 0.06;
            // Adds instead of assigning, because the click is already in the buffer. The square's
            // step must match the 100 Hz its phase advances by, or its edges are smoothed over the
            // wrong width.
            x[i] += (float)((0.7 * Osc.Sine(thunkPhase) * Envelope.AttackDecay(on, 0.002, 0.04))
                + (0.5 * hum.Process(Osc.Square(humPhase, 100.0 / rate)) * Envelope.Bump(on, 0, 0.08, 0.55))
                + (0.25 * hiss.Process(random.NextSigned()) * Envelope.Bump(on, 0, 0.02, 0.22)));
        }

        Signal.FadeOut(x, rate, 0.05);
        return x;
    }

    /// <summary>The night-vision camera: two rising beeps and a small motor's whir.</summary>
    public static float[] Camera(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.48, rate)];
        var whir = Biquad.LowPass(rate, 1200);
        var phase = 0.0;
        var motor = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // The pitch switches at 70 ms, 10 ms before the second beep's clock reaches zero. The
            // phase carries on through the switch, so the wave itself doesn't jump.
            var f = t < 0.07 ? 1760.0 : 2637.0;
            phase = Osc.Advance(phase, f, rate);
            var beep = Envelope.Adsr(t < 0.07 ? t : t - 0.08, 0.003, 0.01, 0.8, 0.05, 0.012);
            // The motor climbs from 170 Hz at 0.15 s to 280 Hz at 0.35 s and holds; at 0.25 s it
            // is 170 + 110 * 0.5 = 225 Hz.
            var mf = 170 + (110 * Math.Min(1.0, Math.Max(0, t - 0.15) / 0.2));
            motor = Osc.Advance(motor, mf, rate);
            x[i] = (float)((0.45 * Osc.Sine(phase) * beep)
                + (0.35 * whir.Process(Osc.Saw(motor, mf / rate) + (0.3f * random.NextSigned())) * Envelope.Bump(t, 0.14, 0.3, 0.48)));
        }

        return x;
    }

    /// <summary>A shot: a crack, a boom and a short room tail.</summary>
    public static float[] Gun(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.75, rate)];
        var boom = Biquad.LowPass(rate, 500);
        var crack = Biquad.HighPass(rate, 1200);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // One noise value feeds both filters, so crack and boom are the high and low bands of
            // a single burst.
            var noise = random.NextSigned();
            // The boom's tone drops from 122 Hz towards 42 Hz, passing about 71 Hz at 30 ms.
            phase = Osc.Advance(phase, 42 + (80 * Math.Exp(-t / 0.03)), rate);
            x[i] = (float)((1.1 * crack.Process(noise) * Envelope.AttackDecay(t, 0.0004, 0.018))
                + (1.8 * boom.Process(noise) * Envelope.AttackDecay(t, 0.001, 0.09))
                + (0.8 * Osc.Sine(phase) * Envelope.AttackDecay(t, 0.001, 0.08)));
        }

        // Clipping comes before the reverb so that only the dry shot is distorted, not its tail.
        // The fade comes last to bring that tail to zero at the buffer's end.
        Signal.SoftClip(x, 2f);
        new Reverb(rate, 0.5f, 0.5f).Apply(x, 0.25f);
        Signal.FadeOut(x, rate, 0.15);
        return x;
    }

    /// <summary>The flame thrower: a roar that opens up, with crackles riding on it.</summary>
    public static float[] FlameThrower(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.9, rate)];
        var roar = Biquad.BandPass(rate, 160, 0.9);
        var rush = Biquad.LowPass(rate, 400);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            var open = Envelope.Adsr(t, 0.08, 0.2, 0.7, 0.6, 0.3);
            // The cutoff follows the envelope, 400 Hz at 0 and 2200 Hz at 1, but is set only on
            // every 32nd sample to spare recomputing the filter each time.
            if (i % 32 == 0)
            {
                rush.SetLowPass(400 + (1800 * open));
            }

            var noise = random.NextSigned();
            x[i] = (float)(open * ((1.5 * roar.Process(noise)) + rush.Process(noise)));
        }

        AddCrackles(x, rate, random, 0.05, 0.8, 14, 0.3f);
        Signal.FadeOut(x, rate, 0.05);
        return x;
    }

    /// <summary>The light sword: a beating hum that bends up as the blade sweeps past.</summary>
    public static float[] Lightsaber(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.6, rate)];
        var tone = Biquad.LowPass(rate, 900, 1.2);
        var sizzle = Biquad.BandPass(rate, 2200, 2);
        var a = 0.0;
        var b = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            var sweep = Envelope.Bump(t, 0.05, 0.22, 0.5);
            var f = 92 * (1 + (0.18 * sweep));
            a = Osc.Advance(a, f, rate);
            // The second saw runs 1.7% sharp, so the pair beats at about 92 * 0.017 = 1.6 Hz, a
            // little faster as the sweep raises both.
            b = Osc.Advance(b, f * 1.017, rate);
            var hum = tone.Process(Osc.Saw(a, f / rate) + Osc.Saw(b, f * 1.017 / rate));
            var level = 0.35 + (0.65 * sweep);
            x[i] = (float)(Envelope.Adsr(t, 0.03, 0.05, 1, 0.5, 0.1) * level * (hum + (0.3 * sweep * sizzle.Process(random.NextSigned()))));
        }

        return x;
    }

    /// <summary>The capture ball leaving the hand: the latch and a quick whoosh.</summary>
    public static float[] Pokeball(SynthRandom random, int rate)
    {
        var x = CombatSounds.Whoosh(random, rate, 0.4, 500, 2200, 0.12, 1.8);
        // Mixed over the start of the buffer that Whoosh returned, so the whoosh keeps its length.
        AddClick(x, rate, random, 0.002, 2800, 0.7f);
        return x;
    }

    /// <summary>The stun gun: a buzzing arc and the crackle of sparks.</summary>
    public static float[] Taser(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.65, rate)];
        var arc = Biquad.BandPass(rate, 900, 1.2);
        var spark = Biquad.HighPass(rate, 3500);
        var phase = 0.0;
        var gate = 1.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            // The arc's strength is redrawn every 12 ms, first at sample 0. A draw below 0.8 gives
            // a level from 0.6 to 1; otherwise the arc drops to 0.15, which makes it sputter.
            if (i % Signal.Samples(0.012, rate) == 0)
            {
                gate = random.NextFloat() < 0.8 ? random.Range(0.6f, 1f) : 0.15;
            }

            phase = Osc.Advance(phase, 120, rate);
            var buzz = arc.Process(Osc.Square(phase, 120.0 / rate) + (0.4f * random.NextSigned()));
            var env = Envelope.Adsr(t, 0.005, 0.05, 0.85, 0.52, 0.12);
            x[i] = (float)(env * gate * ((1.3 * buzz) + (0.5 * spark.Process(random.NextSigned()))));
        }

        Signal.SoftClip(x, 1.8f);
        return x;
    }

    /// <summary>The fireball: a burst of flame thrown away from the hand, falling in pitch as it goes.</summary>
    public static float[] Fireball(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.8, rate)];
        var body = Biquad.LowPass(rate, 1500);
        var roar = Biquad.BandPass(rate, 220, 1);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)rate;
            if (i % 32 == 0)
            {
                // The flame darkens as it flies off: the cutoff starts at 2500 Hz, is near 1100 Hz
                // at 0.18 s and settles towards 300 Hz. Sample 0 already sets it, replacing the
                // 1500 Hz above.
                body.SetLowPass(300 + (2200 * Math.Exp(-t / 0.18)));
            }

            var noise = random.NextSigned();
            x[i] = (float)(Envelope.AttackDecay(t, 0.02, 0.22) * (body.Process(noise) + (1.2 * roar.Process(noise))));
        }

        AddCrackles(x, rate, random, 0.0, 0.5, 8, 0.35f);
        Signal.FadeOut(x, rate, 0.1);
        return x;
    }

    /// <summary>The plain remote: a plastic button pressed and let go.</summary>
    public static float[] Remote(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.1, rate)];
        AddClick(x, rate, random, 0.002, 1900, 1f);
        // The release rings an octave above the press, at under half its level.
        AddClick(x, rate, random, 0.04, 3800, 0.45f);
        return x;
    }

    /// <summary>A mechanical click: a tiny noise tick and a short ring of the part that struck.</summary>
    internal static void AddClick(float[] x, int rate, SynthRandom random, double at, double ring, float level)
    {
        var tick = Biquad.BandPass(rate, ring * 1.6, 1.5);
        var phase = (double)random.NextFloat();
        var start = Signal.Samples(at, rate);
        // A click lasts 30 ms or up to the buffer's end. A start past the end gives a negative
        // length, and the loop adds nothing.
        var length = Math.Min(x.Length - start, Signal.Samples(0.03, rate));
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)rate;
            phase = Osc.Advance(phase, ring, rate);
            // The noise tick is centred at 1.6 times the ring's frequency and has the shorter
            // envelope times, so the strike gives way to the sine.
            x[start + i] += level * (float)((tick.Process(random.NextSigned()) * Envelope.AttackDecay(t, 0.0002, 0.0015) * 2.5)
                + (0.6 * Osc.Sine(phase) * Envelope.AttackDecay(t, 0.0003, 0.005)));
        }
    }

    /// <summary>Sparks of burning: short bright ticks at random moments in a window.</summary>
    internal static void AddCrackles(float[] x, int rate, SynthRandom random, double from, double to, int count, float level)
    {
        for (var c = 0; c < count; c++)
        {
            var at = random.Range((float)from, (float)to);
            // Each crackle gets its own moment, band and strength, and a fresh filter, so nothing
            // rings over from the one before.
            var band = Biquad.BandPass(rate, random.Range(2500f, 6000f), 3);
            var start = Signal.Samples(at, rate);
            var strength = level * random.Range(0.4f, 1f);
            // Crackles may overlap, as they add up; one that starts near the buffer's end is cut
            // short there.
            for (var i = 0; i < Signal.Samples(0.006, rate) && start + i < x.Length; i++)
            {
                var t = i / (double)rate;
                x[start + i] += strength * band.Process(random.NextSigned()) * Envelope.AttackDecay(t, 0.0002, 0.0012) * 3f;
            }
        }
    }
}

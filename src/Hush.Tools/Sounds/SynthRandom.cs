namespace Hush.Tools.Sounds;

/// <summary>
/// The synthesiser's own seeded generator (SplitMix64), so a seed gives the same bytes on every
/// machine and runtime. Each sound draws from a generator derived from the seed and its name.
/// </summary>
public sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        _state = seed;
    }

    public static SynthRandom For(int seed, string purpose)
    {
        // FNV-1a over the purpose, mixed with the seed.
        var h = 14695981039346656037UL ^ (uint)seed;
        foreach (var ch in purpose)
        {
            h = (h ^ ch) * 1099511628211UL;
        }

        return new SynthRandom(h);
    }

    public ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt64() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());
}

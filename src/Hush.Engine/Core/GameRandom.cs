namespace Hush.Engine;

/// <summary>
/// Seeded random sources. Each source is derived from the world seed and its purpose, so the same
/// seed gives the same run and one system drawing more numbers does not shift the others.
/// Integer draws give a ≤ r &lt; b; float draws a ≤ r ≤ b.
/// </summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public static GameRandom For(string purpose) => new(DeriveSeed(World.Current.Seed, purpose));

    /// <summary>The world's shared source for game rules.</summary>
    public static GameRandom Shared => World.Current.Random;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        // Inclusive of both ends, as the game's rules expect.
        var t = (float)(_random.NextInt64(0, (1L << 24) + 1) / (double)(1 << 24));
        return min + ((max - min) * t);
    }

    public float Value => Range(0f, 1f);

    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    public double NextDouble() => _random.NextDouble();

    public void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);

    public static int DeriveSeed(int seed, string purpose)
    {
        // FNV-1a over the purpose, mixed with the seed; stable across runs and platforms.
        var h = 2166136261u ^ (uint)seed;
        foreach (var ch in purpose)
        {
            h = (h ^ ch) * 16777619u;
        }

        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }
}

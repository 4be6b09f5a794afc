using Hush.Engine;

namespace Hush.Utilities;

/// <summary>
/// Array helpers. Shuffles draw from a seeded <see cref="GameRandom"/>: a generator seeded from the
/// clock would make runs unrepeatable. Without one they use the world's shared source
/// (<see cref="GameRandom.Shared"/>, seeded by --seed), so a run stays repeatable either way.
/// </summary>
public static class VlArrayExtensions
{
    /// <summary>Shuffles <paramref name="a"/> in place and returns it: for n from the length down to 2, swap a[n - 1] with a[k], k drawn in [0, n).</summary>
    public static T[] RandomSelf<T>(this T[] a, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(random);
        var n = a.Length;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (a[n], a[k]) = (a[k], a[n]);
        }

        return a;
    }

    /// <summary>Shuffles <paramref name="a"/> in place from the world's shared seeded source and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] a) => a.RandomSelf(GameRandom.Shared);

    /// <summary>A copy shuffled from the world's shared seeded source; <paramref name="a"/> is left as it is.</summary>
    public static T[] Random<T>(this T[] a) => a.Random(GameRandom.Shared);

    /// <summary>A shuffled copy; <paramref name="a"/> is left as it is.</summary>
    public static T[] Random<T>(this T[] a, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(a);
        return ((T[])a.Clone()).RandomSelf(random);
    }

    /// <summary>A new array without the element at <paramref name="index"/>.</summary>
    public static T[] RemoveAt<T>(this T[] a, int index)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, a.Length);
        var result = new T[a.Length - 1];
        Array.Copy(a, 0, result, 0, index);
        Array.Copy(a, index + 1, result, index, a.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled components, in order; destroyed ones count as absent.</summary>
    public static T[] RemoveDisable<T>(this T[] a)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(a);
        return a.Where(c => EngineObject.IsAlive(c) && c.Enabled).ToArray();
    }
}

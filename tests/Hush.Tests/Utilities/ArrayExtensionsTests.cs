/*
 * Exercises the array helpers: shuffles in place and on a copy, removal by index, and the filter
 * for live, enabled components. Expected orders are computed by running RandomSelf on a fresh
 * array with an equally seeded GameRandom, so the tests pin repeatability and the source drawn
 * from, not one particular order. Shuffles without a source depend on state that World.Reset
 * seeds, hence the World collection and the WorldTest base.
 */
using Hush.Engine;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

[Collection("World")]
public sealed class ArrayExtensionsTests : WorldTest
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void Shuffling_nothing_or_one_returns_it_unchanged(int[] a)
    {
        // The shuffle writes into the array it is given, so the old contents must be cloned first;
        // otherwise a would be compared with itself.
        var before = (int[])a.Clone();

        Assert.Same(a, a.RandomSelf(new GameRandom(3)));
        Assert.Equal(before, a);
    }

    [Fact]
    public void Shuffles_are_in_place_permutations_repeatable_by_seed()
    {
        var a = Enumerable.Range(0, 20).ToArray();
        var b = Enumerable.Range(0, 20).ToArray();

        Assert.Same(a, a.RandomSelf(new GameRandom(42)));
        b.RandomSelf(new GameRandom(42));

        Assert.Equal(b, a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        // A shuffle that did nothing would pass the checks above, so this rules it out. The seed
        // is fixed, so the result does not vary between runs.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    [Fact]
    public void Random_shuffles_a_copy()
    {
        var a = Enumerable.Range(0, 20).ToArray();

        var shuffled = a.Random(new GameRandom(42));

        Assert.Equal(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20).ToArray().RandomSelf(new GameRandom(42)), shuffled);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 9)]
    [InlineData(true, 10)]
    [InlineData(false, 10)]
    public void Without_a_source_shuffles_draw_from_the_worlds_seeded_shared_source(bool inPlace, int seed)
    {
        World.Reset(seed);
        var a = Enumerable.Range(0, 20).ToArray();
        var shuffled = inPlace ? a.RandomSelf() : a.Random();

        // The shared source is seeded with a value derived from the world's seed and the name
        // "world", not with the seed itself.
        var expected = Enumerable.Range(0, 20).ToArray().RandomSelf(new GameRandom(GameRandom.DeriveSeed(seed, "world")));
        Assert.Equal(expected, shuffled);
        Assert.Equal(inPlace, ReferenceEquals(a, shuffled));
        Assert.Equal(inPlace ? expected : Enumerable.Range(0, 20).ToArray(), a);

        // The shared source moves on: a second shuffle of the same run differs from the first.
        Assert.NotEqual(expected, Enumerable.Range(0, 20).ToArray().RandomSelf());
    }

    [Fact]
    public void Remove_at_makes_a_shorter_copy()
    {
        int[] a = [1, 2, 3];

        Assert.Equal([1, 3], a.RemoveAt(1));
        Assert.Equal([2, 3], a.RemoveAt(0));
        Assert.Equal([1, 2], a.RemoveAt(2));
        Assert.Equal([1, 2, 3], a);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.RemoveAt(3));
    }

    [Fact]
    public void Remove_disable_keeps_enabled_live_components_in_order()
    {
        var go = new GameObject("Holder");
        var first = go.AddComponent<Marker>();
        var off = go.AddComponent<Marker>();
        var gone = go.AddComponent<Marker>();
        var last = go.AddComponent<Marker>();
        off.Enabled = false;
        // One component is disabled but alive, the other destroyed yet still referenced by the
        // array, so each reason for dropping an element is covered.
        EngineObject.DestroyImmediate(gone);

        Assert.Equal([first, last], new[] { first, off, gone, last }.RemoveDisable());
    }

    private sealed class Marker : Component
    {
    }
}

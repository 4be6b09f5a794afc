namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Sorts draws near to far (opaque: hidden pixels are not shaded) or far to near (blended). The
/// comparisons are made once: sorting a span with one allocates nothing, unlike a comparer object.
/// </summary>
internal static class DrawOrder
{
    public static readonly Comparison<DrawItem> NearFirst = static (x, y) => x.Distance.CompareTo(y.Distance);

    public static readonly Comparison<DrawItem> FarFirst = static (x, y) => y.Distance.CompareTo(x.Distance);
}

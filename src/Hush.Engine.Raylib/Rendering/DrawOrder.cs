namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>Sorts draws near to far (opaque: hidden pixels are not shaded) or far to near (blended).</summary>
internal sealed class DrawOrder : IComparer<DrawItem>
{
    public static readonly DrawOrder NearFirst = new(1);
    public static readonly DrawOrder FarFirst = new(-1);

    private readonly int _sign;

    private DrawOrder(int sign) => _sign = sign;

    public int Compare(DrawItem x, DrawItem y) => _sign * x.Distance.CompareTo(y.Distance);
}

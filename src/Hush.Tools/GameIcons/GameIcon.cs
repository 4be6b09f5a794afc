namespace Hush.Tools.GameIcons;

/// <summary>One picture of the interface: its side in pixels and the shape it shows (x to the right, y up, 0 to 1).</summary>
public sealed record GameIcon(int Size, Func<double, double, bool> Inside);

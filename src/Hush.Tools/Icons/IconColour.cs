namespace Hush.Tools.Icons;

/// <summary>An 8-bit colour with alpha at one point of an icon; <see cref="Clear"/> where the icon is not.</summary>
public readonly record struct IconColour(byte R, byte G, byte B, byte A)
{
    public static readonly IconColour Clear = new(0, 0, 0, 0);

    public static IconColour Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}

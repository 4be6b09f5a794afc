namespace Hush.Tools.Flags;

/// <summary>An opaque 8-bit colour of a flag's field.</summary>
public readonly record struct FlagColour(byte R, byte G, byte B)
{
    public static readonly FlagColour White = new(255, 255, 255);

    public static FlagColour Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>A copy of drawn pixels, rows from the bottom (y up, as the game's screen points are), for checks and tools.</summary>
internal sealed unsafe class ScreenPixels
{
    private readonly byte[] _rgba;

    private ScreenPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What has been drawn to the window so far this frame (call before the buffers swap).</summary>
    public static ScreenPixels ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y) from the lower-left corner, clamped to the picture.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Mean of red, green and blue at a pixel, 0 to 255.</summary>
    public float Brightness(int x, int y)
    {
        var (r, g, b, _) = At(x, y);
        return (r + g + b) / 3f;
    }

    // raylib's rows run from the top; ours from the bottom.
    private static ScreenPixels FromImage(Image image)
    {
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var rgba = new byte[w * h * 4];
        var src = (byte*)image.Data;
        for (var y = 0; y < h; y++)
        {
            var row = h - 1 - y;
            new ReadOnlySpan<byte>(src + (row * w * 4), w * 4).CopyTo(rgba.AsSpan(y * w * 4, w * 4));
        }

        return new ScreenPixels(w, h, rgba);
    }
}

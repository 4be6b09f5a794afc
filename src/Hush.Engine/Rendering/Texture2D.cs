namespace Hush.Engine;

/// <summary>
/// RGBA pixels, row by row from the bottom. Pixel changes are made with the Set calls and reach the
/// backend after <see cref="Apply"/>. A texture that is not readable keeps no pixels on our side.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color[] _pixels;

    public Texture2D(int width, int height, string name = "Texture", bool readable = true)
        : base(width, height, name)
    {
        IsReadable = readable;
        _pixels = new Color[Width * Height];
    }

    public bool IsReadable { get; private set; }

    /// <summary>The applied pixels, for the backend.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        if (!CanRead())
        {
            return Color.Clear;
        }

        return _pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if (CanRead() && (uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            _pixels[(y * Width) + x] = color;
        }
    }

    /// <summary>A copy of every pixel; empty (with one error) for a texture that cannot be read.</summary>
    public Color[] GetPixels() => CanRead() ? (Color[])_pixels.Clone() : Array.Empty<Color>();

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (!CanRead())
        {
            return;
        }

        if (pixels.Length != _pixels.Length)
        {
            Log.Error($"texture {Name}: {pixels.Length} pixels given for {Width} × {Height}");
            return;
        }

        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>Hands the pixels to the backend; with <paramref name="makeNoLongerReadable"/> our copy is dropped afterwards.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        Version++;
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>A new readable texture with a copy of the pixels.</summary>
    public Texture2D Duplicate()
    {
        var copy = new Texture2D(Width, Height, Name);
        if (IsReadable)
        {
            Array.Copy(_pixels, copy._pixels, _pixels.Length);
        }

        copy.Apply();
        return copy;
    }

    private bool CanRead()
    {
        if (IsReadable)
        {
            return true;
        }

        Log.Error($"texture {Name} is not readable");
        return false;
    }
}

using Hush.Engine.UI;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Our textures on the GPU: pixel textures uploaded when their version changes, render textures as
/// raylib render targets, interface pictures by resource path, and the built-in pictures (white,
/// the magenta that stands in for a picture that could not be loaded, a soft dot for particles and
/// a glow profile for beams). Uploaded pixels run from the bottom row, so v = 0 is the bottom edge
/// for every texture, render targets included.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture> _stale = new();
    private uint _magenta;
    private uint _dot;
    private uint _beam;

    public TextureRef White => new(Rlgl.GetTextureIdDefault(), 1, 1);

    /// <summary>What a picture that could not be loaded shows: a magenta and black check.</summary>
    public TextureRef Missing => new(_magenta, 64, 64);

    public TextureRef Dot => new(_dot, 64, 64);

    public TextureRef Beam => new(_beam, 64, 8);

    public void Load()
    {
        _magenta = Make(64, 64, static (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? ((byte)255, (byte)0, (byte)255, (byte)255) : ((byte)24, (byte)0, (byte)24, (byte)255));
        _dot = Make(64, 64, static (x, y) =>
        {
            var dx = (x + 0.5f - 32f) / 32f;
            var dy = (y + 0.5f - 32f) / 32f;
            var a = MathF.Exp(-4.5f * ((dx * dx) + (dy * dy))) * Math.Clamp(1.5f - (1.5f * MathF.Sqrt((dx * dx) + (dy * dy))), 0f, 1f);
            return ((byte)255, (byte)255, (byte)255, (byte)(255f * a));
        });
        _beam = Make(64, 8, static (x, _) =>
        {
            // Across the beam: a hot core and a wide soft glow.
            var d = (x + 0.5f - 32f) / 32f;
            var core = MathF.Exp(-40f * d * d);
            var glow = MathF.Exp(-5f * d * d) * 0.55f;
            var a = Math.Clamp(core + glow, 0f, 1f);
            var white = (byte)(255f * Math.Clamp(0.55f + (0.45f * core), 0f, 1f));
            return (white, white, white, (byte)(255f * a));
        });
    }

    /// <summary>The texture to sample for a material or sprite texture; null gives white.</summary>
    public TextureRef Resolve(Texture? texture, int frame)
    {
        if (texture is null)
        {
            return White;
        }

        if (texture is RenderTexture rt)
        {
            return Target(rt, frame).Ref;
        }

        var entry = Entry(texture, frame);
        if (entry.Version != texture.Version && texture is Hush.Engine.Texture2D t2)
        {
            Upload(entry, t2);
        }

        return entry.Id != 0 ? entry.Ref : Missing;
    }

    /// <summary>The render target behind a render texture, made on first use.</summary>
    public GpuTexture Target(RenderTexture texture, int frame)
    {
        var entry = Entry(texture, frame);
        if (entry.Target.Id == 0 || entry.Width != texture.Width || entry.Height != texture.Height)
        {
            entry.Release();
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            entry.IsTarget = true;
            entry.Target = target;
            entry.Id = target.Texture.Id;
            entry.Width = texture.Width;
            entry.Height = texture.Height;
            entry.Version = texture.Version;
            ClearTarget(target.Id);
        }

        return entry;
    }

    /// <summary>What the render target behind <paramref name="texture"/> holds, bottom row first; null before anything drew into it.</summary>
    public Hush.Engine.Color[]? ReadBack(RenderTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var entry) || !entry.IsTarget || entry.Target.Id == 0)
        {
            return null;
        }

        // GL reads a target from its bottom row up, the order our textures keep.
        var image = Raylib.LoadImageFromTexture(entry.Target.Texture);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var result = new Hush.Engine.Color[image.Width * image.Height];
                for (var i = 0; i < result.Length; i++)
                {
                    var c = colors[i];
                    result[i] = new Hush.Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                }

                return result;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A sprite's picture: its own texture, or the one at its resource path (magenta, with one error, when that fails).</summary>
    public TextureRef ForSprite(Sprite sprite, Resources resources, int frame)
    {
        if (sprite.Texture is { } own)
        {
            return Resolve(own, frame);
        }

        if (!_byPath.TryGetValue(sprite.TexturePath, out var texture))
        {
            texture = resources.Load<Hush.Engine.Texture2D>(sprite.TexturePath);
            if (texture is null)
            {
                Log.Error($"Texture: the picture \"{sprite.TexturePath}\" of sprite {sprite.Name} could not be loaded from {resources.Root.DisplayName}/; it shows magenta");
            }

            _byPath[sprite.TexturePath] = texture;
        }

        return texture is null ? Missing : Resolve(texture, frame);
    }

    /// <summary>Releases textures unused for a while.</summary>
    public void Sweep(int frame)
    {
        if (frame % 120 != 60)
        {
            return;
        }

        _stale.Clear();
        foreach (var (texture, gpu) in _textures)
        {
            if (frame - gpu.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            _textures[texture].Release();
            _textures.Remove(texture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _textures.Values)
        {
            gpu.Release();
        }

        _textures.Clear();
        foreach (var id in new[] { _magenta, _dot, _beam })
        {
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }
        }

        _magenta = _dot = _beam = 0;
    }

    private GpuTexture Entry(Texture texture, int frame)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new GpuTexture();
            _textures.Add(texture, entry);
        }

        entry.LastUsedFrame = frame;
        return entry;
    }

    private void Upload(GpuTexture entry, Hush.Engine.Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.Pixels;
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[(i * 4) + 0] = To8(c.R);
            bytes[(i * 4) + 1] = To8(c.G);
            bytes[(i * 4) + 2] = To8(c.B);
            bytes[(i * 4) + 3] = To8(c.A);
        }

        if (entry.Id == 0 || entry.Width != w || entry.Height != h)
        {
            entry.Release();
            entry.Id = Create(bytes, w, h);
            entry.Width = w;
            entry.Height = h;
        }
        else
        {
            fixed (byte* p = bytes)
            {
                Rlgl.UpdateTexture(entry.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
            }

            Mipmaps(entry.Id, w, h);
        }

        entry.Version = texture.Version;
    }

    private static uint Create(byte[] rgba, int w, int h)
    {
        uint id;
        fixed (byte* p = rgba)
        {
            id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (id == 0)
        {
            return 0;
        }

        Mipmaps(id, w, h);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
        return id;
    }

    // A new target starts black, not with whatever memory it got; the bound target is kept.
    private static void ClearTarget(uint framebuffer)
    {
        var previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        if (previous == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(previous);
        }
    }

    private static void Mipmaps(uint id, int w, int h)
    {
        var levels = 1;
        Rlgl.GenTextureMipmaps(id, w, h, PixelFormat.UncompressedR8G8B8A8, &levels);
    }

    private static uint Make(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var bytes = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = ((y * w) + x) * 4;
                bytes[i] = r;
                bytes[i + 1] = g;
                bytes[i + 2] = b;
                bytes[i + 3] = a;
            }
        }

        return Create(bytes, w, h);
    }

    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}

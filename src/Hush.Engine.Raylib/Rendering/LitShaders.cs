namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// The lighting program in its builds: the plain one, which reads the fog and alpha modes from
/// uniforms and can draw anything, and one variant per fog mode, alpha mode, texturing and number
/// of lights with all four fixed at compile time, built the first time a frame needs it. A variant the driver refuses is logged
/// with the driver's message and replaced by the plain build, so the game still draws.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    public const int FogModes = 4;
    public const int AlphaModes = 3;

    /// <summary>The most lights a variant is built for; an object reached by more is drawn by the plain build.</summary>
    public const int MaxVariantLights = 8;

    private const int LightCounts = MaxVariantLights + 1;

    private readonly string _vertex;
    private readonly string _fragment;
    private readonly LitShader?[] _variants = new LitShader?[FogModes * AlphaModes * 2 * LightCounts];

    private LitShaders(string vertex, string fragment, LitShader plain)
    {
        _vertex = vertex;
        _fragment = fragment;
        Plain = plain;
    }

    /// <summary>The build every variant falls back to.</summary>
    public LitShader Plain { get; }

    /// <summary>Our sources; throws when even the plain build does not compile (a fault in them).</summary>
    public static LitShaders Load() => Load(ShaderSource.Read("lit.vert"), ShaderSource.Read("lit.frag"));

    public static LitShaders Load(string vertex, string fragment)
    {
        var plain = LitShader.TryBuild(vertex, fragment)
            ?? throw new InvalidOperationException("the lighting program lit.vert + lit.frag does not compile on this OpenGL");
        return new LitShaders(vertex, fragment, plain);
    }

    /// <summary>
    /// The build for <paramref name="fogMode"/> (0 none … 3 exponential squared),
    /// <paramref name="alphaMode"/> (0 opaque, 1 cut-out, 2 blended), a surface with a texture of
    /// its own or without (white), and <paramref name="lights"/> lights packed for the object (the
    /// plain build beyond <see cref="MaxVariantLights"/>).
    /// </summary>
    public LitShader For(int fogMode, int alphaMode, bool textured, int lights)
    {
        if (lights > MaxVariantLights)
        {
            return Plain;
        }

        var fog = Math.Clamp(fogMode, 0, FogModes - 1);
        var alpha = Math.Clamp(alphaMode, 0, AlphaModes - 1);
        var count = Math.Max(0, lights);
        var i = (((((fog * AlphaModes) + alpha) * 2) + (textured ? 1 : 0)) * LightCounts) + count;
        return _variants[i] ??= Build(fog, alpha, textured, count);
    }

    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] is { } v && !ReferenceEquals(v, Plain))
            {
                v.Dispose();
            }

            _variants[i] = null;
        }

        Plain.Dispose();
    }

    private LitShader Build(int fog, int alpha, bool textured, int lights)
    {
        var defines = $"#define VARIANT 1\n#define FOG_MODE {fog}\n#define ALPHA_MODE {alpha}\n#define TEXTURE_MODE {(textured ? 1 : 0)}\n#define LIGHT_COUNT {lights}\n";
        if (LitShader.TryBuild(_vertex, WithDefines(_fragment, defines)) is { } variant)
        {
            return variant;
        }

        Log.Error($"Rendering: the lighting variant for fog {fog}, alpha {alpha}{(textured ? ", textured" : string.Empty)}, {lights} lights does not compile on this driver (its message is above); drawing with the plain program");
        return Plain;
    }

    /// <summary>The defines go right after the version line, which must stay first.</summary>
    private static string WithDefines(string source, string defines)
    {
        var end = source.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? source + "\n" + defines : source[..(end + 1)] + defines + source[(end + 1)..];
    }
}

using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>One build of our lighting program (Shaders/lit.*) and the locations of its uniforms.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Lights the program holds at once (the arrays' size in lit.frag).</summary>
    public const int MaxLights = 32;

    private Shader _shader;

    private LitShader(Shader shader)
    {
        _shader = shader;
        Model = Location("uModel");
        NormalMatrix = Location("uNormalMatrix");
        ViewProjection = Location("uViewProjection");
        Color = Location("uColor");
        Emission = Location("uEmission");
        EmissionMapped = Location("uEmissionMapped");
        AlphaMode = Location("uAlphaMode");
        Cutoff = Location("uCutoff");
        CameraPosition = Location("uCameraPosition");
        Ambient = Location("uAmbient");
        FogMode = Location("uFogMode");
        Fog = Location("uFog");
        FogColor = Location("uFogColor");
        LightPosition = Location("uLightPosition");
        LightDirection = Location("uLightDirection");
        LightColor = Location("uLightColor");
        LightCone = Location("uLightCone");
        LightCount = Location("uLightCount");
        LightIndex = Location("uLightIndex");
        ObjectLightPosition = Location("uObjLightPosition");
        ObjectLightDirection = Location("uObjLightDirection");
        ObjectLightColor = Location("uObjLightColor");
        ObjectLightCone = Location("uObjLightCone");
        Texture = Location("texture0");
    }

    public uint Id => _shader.Id;

    /// <summary>The camera draw whose uniforms this build holds (see <see cref="CameraRenderer"/>).</summary>
    public int CameraDraw { get; set; } = -1;

    public int Model { get; }

    public int NormalMatrix { get; }

    public int ViewProjection { get; }

    public int Color { get; }

    public int Emission { get; }

    public int EmissionMapped { get; }

    public int AlphaMode { get; }

    public int Cutoff { get; }

    public int CameraPosition { get; }

    public int Ambient { get; }

    public int FogMode { get; }

    public int Fog { get; }

    public int FogColor { get; }

    public int LightPosition { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int LightCone { get; }

    public int LightCount { get; }

    public int LightIndex { get; }

    public int ObjectLightPosition { get; }

    public int ObjectLightDirection { get; }

    public int ObjectLightColor { get; }

    public int ObjectLightCone { get; }

    public int Texture { get; }

    public static LitShader Load() => new(Compile("lit.vert", "lit.frag"));

    /// <summary>A build from these sources, or null when the driver refuses them (raylib has logged its compiler's message).</summary>
    public static LitShader? TryBuild(string vertexSource, string fragmentSource) =>
        TryCompile(vertexSource, fragmentSource) is { } shader ? new LitShader(shader) : null;

    /// <summary>
    /// Compiles our sources (no vertex file: raylib's default vertex stage); a program that does not
    /// build is a fault in them, so it throws after raylib has logged the compiler's message.
    /// </summary>
    public static Shader Compile(string? vertexFile, string fragmentFile) =>
        TryCompile(vertexFile is null ? null : ShaderSource.Read(vertexFile), ShaderSource.Read(fragmentFile))
        ?? throw new InvalidOperationException($"the shader {vertexFile ?? "(default vertex)"} + {fragmentFile} does not compile on this OpenGL");

    private static unsafe Shader? TryCompile(string? vertexSource, string fragmentSource)
    {
        var vs = vertexSource is null ? null : System.Text.Encoding.UTF8.GetBytes(vertexSource + "\0");
        var fs = System.Text.Encoding.UTF8.GetBytes(fragmentSource + "\0");
        Shader shader;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }

        return shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() ? null : shader;
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);
}

/*
 * Draws a picture as one full-size quad through a post shader whose mode and strengths come from
 * an optional effect. Load compiles the program and looks up its uniform locations, so it must run
 * before Draw. Draw sets the render state, sends the uniforms, then queues the quad; Dispose
 * unloads the program.
 */
using System.Numerics;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Copies a camera's picture onto the bound target through our post program (Shaders/post.frag):
/// as it is, with the room's grain and vignette, or as night vision.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private Shader _shader;
    private int _mode;
    private int _grain;
    private int _vignette;
    private int _tint;
    private int _gain;
    private int _seed;
    private int _resolution;
    private int _brightness;

    public void Load()
    {
        _shader = LitShader.Compile(null, "post.frag");
        _mode = Raylib.GetShaderLocation(_shader, "uMode");
        _grain = Raylib.GetShaderLocation(_shader, "uGrain");
        _vignette = Raylib.GetShaderLocation(_shader, "uVignette");
        _tint = Raylib.GetShaderLocation(_shader, "uTint");
        _gain = Raylib.GetShaderLocation(_shader, "uGain");
        _seed = Raylib.GetShaderLocation(_shader, "uSeed");
        _resolution = Raylib.GetShaderLocation(_shader, "uResolution");
        _brightness = Raylib.GetShaderLocation(_shader, "uBrightness");
    }

    /// <summary>Draws <paramref name="picture"/> over the whole bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(TextureRef picture, int width, int height, PostEffect? effect, int frame, float brightness = 1f)
    {
        // Flushes geometry already queued, which would otherwise be drawn with the viewport and
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        // Bottom is height and top is 0, so vertices are in pixels with y running down.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        var mode = effect is null ? 0 : effect.kind switch
        {
            PostEffectKind.Grain => 1,
            PostEffectKind.NightVision => 2,
            PostEffectKind.SecurityCamera => 3,
            _ => 0,
        };
        Rlgl.EnableShader(_shader.Id);
        Uniforms.Set(_mode, mode);
        // Without an effect these uniforms keep their earlier values; only mode 0 is sent.
        if (effect is not null)
        {
            Uniforms.Set(_grain, Math.Clamp(effect.grain, 0f, 1f));
            Uniforms.Set(_vignette, Math.Clamp(effect.vignette, 0f, 1f));
            Uniforms.Set(_tint, Uniforms.ToRgb(effect.tint));
            Uniforms.Set(_gain, MathF.Max(0f, effect.gain));
        }

        // Wraps so the seed stays small: frame 1025 gives 1.
        Uniforms.Set(_seed, (float)(frame % 1024));
        Uniforms.Set(_resolution, new Vector2(width, height));
        // Brightness 0 becomes 0.25, 10 becomes 4, and NaN or infinity becomes 1.
        Uniforms.Set(_brightness, float.IsFinite(brightness) ? Math.Clamp(brightness, 0.25f, 4f) : 1f);
        Rlgl.DisableShader();

        // Uniforms went to the enabled program directly; the batch needs the shader selected
        // separately to draw the quad with it.
        Raylib.BeginShaderMode(_shader);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Textures run from the bottom row (v = 0 at the bottom); the screen's y runs down.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Switching back to the default shader flushes the quad, so it is drawn before culling
        // returns. Depth testing stays off for whatever draws next.
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // Clearing the handle makes a second Dispose do nothing.
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }
}

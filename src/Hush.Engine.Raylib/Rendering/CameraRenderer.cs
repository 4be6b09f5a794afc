/*
 * Draw is the entry point and runs the others in a fixed order. Collect fills and sorts the two
 * lists, BeginCameraDraw stores what this camera's uniforms are made from, and DrawOne then sends
 * one item at a time, asking Use for a shader build that fits its fog, alpha, texture and light
 * count. The fields _current and _flipped mirror GPU state, so they must change together with the
 * real program and cull face. Draw hands the camera on to the EffectRenderer last, then puts back
 * the state raylib expects and empties the lists.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws what one camera sees into the bound target: it clears as the camera asks, draws the
/// opaque surfaces near to far, then the blended ones far to near, then particles and beams. Every
/// list is kept between frames, so a frame allocates nothing.
/// </summary>
internal sealed class CameraRenderer
{
    /// <summary>
    /// The same number picks the build in Use and is sent to it as the AlphaMode uniform, so both
    /// must agree on it.
    /// </summary>
    private const int AlphaOpaque = 0;
    private const int AlphaCutout = 1;
    private const int AlphaBlended = 2;

    private readonly LitShaders _shaders;
    private readonly MeshCache _meshes;
    private readonly GpuTextures _textures;
    private readonly LightTable _lights;
    private readonly EffectRenderer _effects;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _blended = new();
    /// <summary>
    /// Stands in for an empty material slot in Collect, so the submesh still shows, in a colour
    /// that is hard to overlook.
    /// </summary>
    private readonly Material _missingMaterial = new("Missing") { Color = new Color(1f, 0f, 1f), EmissionColor = new Color(0.4f, 0f, 0.4f) };
    /// <summary>
    /// Zero means there is no texture to guard against, and DrawOne then skips the comparison.
    /// </summary>
    private uint _ownTarget;
    /// <summary>
    /// Whether the cull face is currently set for mirrored models; it lets DrawOne change the state
    /// only when the next item differs.
    /// </summary>
    private bool _flipped;

    // This camera draw: its number, the build bound, and what the builds' camera uniforms come from.
    private int _drawSerial;
    /// <summary>
    /// Null means the bound program is unknown, which forces Use to bind again.
    /// </summary>
    private LitShader? _current;
    private int _fogMode;
    private RenderEnvironment? _environment;
    private CameraView _view;
    private PostEffect? _effect;

    public CameraRenderer(LitShaders shaders, MeshCache meshes, GpuTextures textures, LightTable lights, EffectRenderer effects)
    {
        _shaders = shaders;
        _meshes = meshes;
        _textures = textures;
        _lights = lights;
        _effects = effects;
    }

    /// <summary>Draws surfaces and effects seen by the camera; <paramref name="ownTarget"/> is the texture it draws into (never sampled while it does).</summary>
    public void Draw(World world, Camera camera, PostEffect? effect, uint ownTarget, int frame)
    {
        var scene = world.GetSystem<RenderScene>();
        var view = new CameraView(camera);
        _ownTarget = ownTarget;
        // Whatever raylib still has queued belongs to earlier drawing, so it goes out before the
        // clear and the state changes below.
        Rlgl.DrawRenderBatchActive();
        Clear(camera);
        Collect(scene, camera, view, frame);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Mode 0 culls what OpenGL calls front faces, the anticlockwise ones; ours turn clockwise
        // on the screen, so this removes our back faces.
        Rlgl.SetCullFace(0);
        _flipped = false;

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        // Must come before the first DrawOne, since Use reads the fog mode, environment and view
        // stored here.
        BeginCameraDraw(scene.Environment, view, effect);
        foreach (var item in _opaque)
        {
            DrawOne(item, frame);
        }

        var mode = BlendMode.Alpha;
        // Blended surfaces still test depth against the opaque ones, but do not write it, so one
        // pane cannot hide another.
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            var wanted = item.Material!.RenderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wanted != mode)
            {
                // Changing the blend flushes raylib's batch, which unbinds our program.
                Rlgl.SetBlendMode(wanted);
                _current = null;
                mode = wanted;
            }

            DrawOne(item, frame);
        }

        // Mesh draws leave their vertex array bound, so it is released once here, before raylib's
        // own batch is used again.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _current = null;
        _environment = null;
        _effect = null;
        Rlgl.SetCullFace(0);
        Rlgl.DisableBackfaceCulling();

        _effects.Draw(scene, camera, view, effect, frame);

        // Put back here in every case: the effects may return early, or leave the blend additive
        // and depth writes off.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _opaque.Clear();
        _blended.Clear();
    }

    private static void Clear(Camera camera)
    {
        // Flags without a case clear nothing, so the camera draws over the colour and depth
        // already there. Clearing depth needs depth writes on, which the end of Draw restores.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = camera.backgroundColor;
                Rlgl.ClearColor(To8(c.R), To8(c.G), To8(c.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            }

            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with it off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Fills both lists with the submeshes that pass the layer mask and the frustum, then sorts
    /// them; Draw must have emptied them after the previous camera.
    /// </summary>
    private void Collect(RenderScene scene, Camera camera, in CameraView view, int frame)
    {
        var renderers = scene.Renderers;
        var frustum = view.Frustum;
        // Room for every renderer at once, so turning to look at more of the room allocates nothing.
        _opaque.EnsureCapacity(renderers.Count + 16);
        _blended.EnsureCapacity(renderers.Count + 16);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Each layer is one bit of the mask: layer 5 tests 1 << 5 = 32. The & 31 keeps the
            // shift within the 32 bits.
            if (!r.IsActiveAndEnabled || (camera.cullingMask & (1 << (r.GameObject.Layer & 31))) == 0)
            {
                continue;
            }

            var filter = r.GetComponent<MeshFilter>();
            var mesh = filter != null ? filter.Mesh : null;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            // Uploaded even while out of view, so turning round never waits for an upload.
            var gpu = _meshes.Get(mesh, frame);
            var model = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(model);
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            var materials = r.CurrentMaterials;
            // The shorter of the two lists decides, but one submesh is tried even with no
            // materials. Three submeshes with two materials give min(3, 2) = 2 draws; with none,
            // min(3, 1) = 1, drawn with the missing material.
            var count = Math.Min(gpu.SubMeshCount, Math.Max(materials.Length, 1));
            // Depth along the view direction, not straight-line distance: a centre 3 to the side
            // and 4 ahead sorts at 4, not 5. The submeshes of one renderer share it.
            var distance = Vector3.Dot(bounds.Center - view.Position, view.Forward);
            for (var s = 0; s < count; s++)
            {
                var material = s < materials.Length ? materials[s] : null;
                var item = new DrawItem { Mesh = gpu, Submesh = s, Material = material ?? _missingMaterial, Model = model, Bounds = bounds, Distance = distance };
                if (item.Material!.IsTransparent)
                {
                    _blended.Add(item);
                }
                else
                {
                    _opaque.Add(item);
                }
            }
        }

        // The spans look straight into the lists' storage, so this sorts in place, and nothing may
        // be added while they are in use.
        CollectionsMarshal.AsSpan(_opaque).Sort(DrawOrder.NearFirst);
        CollectionsMarshal.AsSpan(_blended).Sort(DrawOrder.FarFirst);
    }

    private void BeginCameraDraw(RenderEnvironment environment, in CameraView view, PostEffect? effect)
    {
        // A new number makes the camera uniforms of earlier draws stale, so Use sends them again
        // once per build.
        _drawSerial++;
        _current = null;
        _environment = environment;
        _view = view;
        _effect = effect;
        var fogScale = effect is null ? 1f : MathF.Max(0f, effect.fogScale);
        // Fog scaled down to nothing counts as fog switched off: a fogScale of -0.5 is clamped to
        // 0 and gives mode 0.
        _fogMode = !environment.FogEnabled || fogScale <= 0f ? 0 : environment.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
    }

    /// <summary>Binds the build for the current fog, <paramref name="alphaMode"/>, texturing and number of lights, with this camera's uniforms the first time in this draw.</summary>
    private LitShader Use(int alphaMode, bool textured, int lights)
    {
        var shader = _shaders.For(_fogMode, alphaMode, textured, lights);
        if (!ReferenceEquals(shader, _current))
        {
            Rlgl.EnableShader(shader.Id);
            _current = shader;
        }

        // Uniform values stay with their program when another is bound, so once per camera draw is
        // enough. The program must be bound before they are set, hence the order.
        if (shader.CameraDraw != _drawSerial)
        {
            shader.CameraDraw = _drawSerial;
            SetCameraUniforms(shader, _environment!, _view, _effect);
        }

        return shader;
    }

    private void SetCameraUniforms(LitShader shader, RenderEnvironment environment, in CameraView view, PostEffect? effect)
    {
        var boost = effect is null ? 0f : MathF.Max(0f, effect.ambientBoost);
        var fogScale = effect is null ? 1f : MathF.Max(0f, effect.fogScale);
        var ambient = Uniforms.ToRgb(environment.AmbientColor) + new Vector3(boost);
        Uniforms.Set(shader.ViewProjection, view.ViewProjection);
        Uniforms.Set(shader.CameraPosition, view.Position);
        Uniforms.Set(shader.Ambient, ambient);
        Uniforms.Set(shader.FogMode, _fogMode);
        // A weaker fog reaches further: linear fog moves its distances out, exponential fog thins.
        var stretch = fogScale > 0f ? 1f / fogScale : 1f;
        // With fogScale 0.5 the stretch is 2: fog from 10 to 50 becomes 20 to 100, and a density
        // of 0.04 becomes 0.02.
        Uniforms.Set(shader.Fog, new Vector3(environment.FogStart * stretch, environment.FogEnd * stretch, environment.FogDensity * fogScale));
        Uniforms.Set(shader.FogColor, Uniforms.ToRgb(environment.FogColor));
        Uniforms.Set(shader.Texture, 0);
        _lights.Upload(shader);
    }

    private void DrawOne(in DrawItem item, int frame)
    {
        var material = item.Material!;
        var model = item.Model;
        // Mirroring one axis, as a scale of (-1, 1, 1) does, makes the determinant negative;
        // mirroring two leaves it positive.
        var flipped = model.GetDeterminant() < 0f;
        if (flipped != _flipped)
        {
            // A mirroring scale turns the winding round.
            Rlgl.SetCullFace(flipped ? 1 : 0);
            _flipped = flipped;
        }

        // A model flattened by a zero scale has no inverse, and so no normal matrix; it is left
        // out.
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            return;
        }

        var alphaMode = material.RenderMode switch
        {
            RenderMode.Cutout => AlphaCutout,
            RenderMode.Transparent or RenderMode.Additive => AlphaBlended,
            _ => AlphaOpaque,
        };
        var texture = _textures.Resolve(material.MainTexture, frame);
        // Sampling a texture while drawing into it is undefined in OpenGL, so white takes its
        // place, and the untextured build is then chosen below.
        var id = texture.Id == _ownTarget && _ownTarget != 0 ? _textures.White.Id : texture.Id;
        // Selected before Use because the count is part of the choice of build; the selection
        // stays in the light table until it is uploaded below.
        var n = _lights.Select(item.Bounds);
        var shader = Use(alphaMode, id != _textures.White.Id, n);
        Uniforms.Set(shader.Model, model);
        // The transposed inverse keeps normals perpendicular to surfaces under uneven scale:
        // stretching x by 2 multiplies a normal's x by 0.5.
        Uniforms.Set(shader.NormalMatrix, Matrix4x4.Transpose(inverse));
        Uniforms.Set(shader.Color, Uniforms.ToVector(material.Color));
        Uniforms.Set(shader.Emission, Uniforms.ToRgb(material.EmissionColor));
        Uniforms.Set(shader.EmissionMapped, material.EmissionMapped ? 1 : 0);
        Uniforms.Set(shader.AlphaMode, alphaMode);
        Uniforms.Set(shader.Cutoff, material.AlphaCutoff);

        // Slot 0 is the one the Texture uniform was pointed at in SetCameraUniforms.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);

        // The plain build takes the light count and indices as uniforms of its own; the other
        // builds get their selection through the light table.
        if (ReferenceEquals(shader, _shaders.Plain))
        {
            Uniforms.Set(shader.LightCount, n);
            Uniforms.Set(shader.LightIndex, _lights.Selection(n));
        }
        else
        {
            _lights.UploadSelection(shader, n);
        }

        item.Mesh.Draw(item.Submesh);
    }

    /// <summary>
    /// Clamped first, so bright values do not wrap round in the cast: 1.7 gives 255, and 0.5 gives
    /// 127.5, rounded to 128.
    /// </summary>
    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}

using System.Diagnostics;
using Hush.Engine.RaylibBackend.Bench;
using Hush.Engine.RaylibBackend.UI;
using Hush.Engine.UI;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws a frame of the world: first every camera that draws into a render texture, then the
/// cameras that draw to the screen (by depth) into one picture the size of the window, which goes
/// to the screen through the post effect of the last of them that has one, then the interface over
/// it. The screen's cameras draw at the render scale of the window (<see cref="Governor"/>), which
/// the post pass stretches back to the window; the interface and the grain are always at full size.
/// Meshes, textures and fonts are loaded once and kept; nothing is allocated per frame.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private static readonly Raylib_cs.Color s_roomBlack = new(6, 7, 10, 255);
    private static readonly Raylib_cs.Color s_stamp = new(226, 232, 236, 230);
    private static readonly Raylib_cs.Color s_recording = new(214, 38, 32, 255);

    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> _scratch = new();
    private readonly MeshCache _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly LightTable _lights = new();
    private readonly PostProcess _post = new();
    private LitShaders? _lit;
    private CameraRenderer? _cameraRenderer;
    private UiRenderer? _ui;
    private FontSet? _fonts;
    private FontTextMeasurer? _measurer;
    private RenderTexture2D _frameTarget;
    private int _frame;
    private long _lastDraw;
    private (PreparedFace Regular, PreparedFace Bold)? _preparedFonts;

    /// <summary>The text measurer over the loaded fonts (after <see cref="Load"/>).</summary>
    public ITextMeasurer? TextMeasurer => _measurer;

    /// <summary>The render scale: fixed by the quality, or followed from the frame times in automatic mode (full size unless set).</summary>
    public RenderScaleGovernor Governor { get; } = new() { Quality = RenderQuality.Full };

    /// <summary>Read every frame: the player's quality setting, so a change in the settings shows at once.</summary>
    public Func<RenderQuality>? QualitySource { get; set; }

    /// <summary>Marks the end of the scene, post and interface stages when a bench times them.</summary>
    public FrameSplit? Split { get; set; }

    internal MeshCache Meshes => _meshes;

    internal FontSet? Fonts => _fonts;

    /// <summary>
    /// Reads and rasterises the fonts before the window exists (on any thread, once, before
    /// <see cref="Load"/>), so the load only makes their atlases textures.
    /// </summary>
    public void PrepareFonts(ContentRoot root) => _preparedFonts ??= FontSet.Prepare(root);

    public void Load(World world)
    {
        if (_lit is null)
        {
            _lit = LitShaders.Load();
            _post.Load();
            _textures.Load();
            _fonts = _preparedFonts is { } prepared ? FontSet.Finish(prepared) : FontSet.Load(world.Resources.Root);
            _preparedFonts = null;
            _measurer = new FontTextMeasurer(_fonts);
            _ui = new UiRenderer(_fonts, _textures);
            _cameraRenderer = new CameraRenderer(_lit, _meshes, _textures, _lights, new EffectRenderer(_textures));
            RenderTexture.ReadBack = _textures.ReadBack;
        }

        // The interface measures with the real fonts from its first layout on.
        world.GetSystem<UiSystem>().TextMeasurer = _measurer!;
    }

    public void Draw(World world)
    {
        if (_lit is null)
        {
            Load(world);
        }

        _frame++;
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var ui = world.FindSystem<UiSystem>();
        if (ui is not null && !ReferenceEquals(ui.TextMeasurer, _measurer))
        {
            ui.TextMeasurer = _measurer!;
        }

        var scene = world.GetSystem<RenderScene>();
        _lights.Gather(scene);
        scene.CamerasInDrawOrder(_cameras);
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.targetTexture is { } target && camera.IsActiveAndEnabled && _frame % Math.Max(1, camera.renderInterval) == 0)
            {
                DrawToTexture(world, camera, target);
            }
        }

        var scale = NextScale();
        var sceneWidth = Math.Max(1, (int)MathF.Round(width * scale));
        var sceneHeight = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureFrameTarget(sceneWidth, sceneHeight);
        Raylib.BeginTextureMode(_frameTarget);
        Raylib.ClearBackground(s_roomBlack);
        PostEffect? screenEffect = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.targetTexture is null && camera.IsActiveAndEnabled)
            {
                var effect = EffectOf(camera);
                _cameraRenderer!.Draw(world, camera, effect, _frameTarget.Texture.Id, _frame);
                screenEffect = effect ?? screenEffect;
            }
        }

        Raylib.EndTextureMode();
        Split?.Mark(FrameStage.Scene);
        _post.Draw(new TextureRef(_frameTarget.Texture.Id, sceneWidth, sceneHeight), width, height, screenEffect, _frame, world.GetSystem<RenderScene>().Environment.Brightness);
        Split?.Mark(FrameStage.Post);
        _ui!.Draw(world, width, height, _frame);
        Split?.Mark(FrameStage.Interface);
        _cameras.Clear();
        _meshes.Sweep(_frame);
        _textures.Sweep(_frame);
    }

    public void Dispose()
    {
        if (_lit is null)
        {
            return;
        }

        RenderTexture.ReadBack = null;
        _fonts?.Dispose();
        _post.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var target in _scratch.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _scratch.Clear();
        if (_frameTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frameTarget);
            _frameTarget = default;
        }

        _lit = null;
    }

    private static PostEffect? EffectOf(Camera camera)
    {
        var effect = camera.GetComponent<PostEffect>();
        return effect != null && effect.IsActiveAndEnabled && effect.kind != PostEffectKind.None ? effect : null;
    }

    private void DrawToTexture(World world, Camera camera, RenderTexture target)
    {
        var gpu = _textures.Target(target, _frame);
        var effect = EffectOf(camera);
        if (effect is null)
        {
            Raylib.BeginTextureMode(gpu.Target);
            _cameraRenderer!.Draw(world, camera, null, gpu.Id, _frame);
            Raylib.EndTextureMode();
            return;
        }

        var scratch = Scratch(target.Width, target.Height);
        Raylib.BeginTextureMode(scratch);
        _cameraRenderer!.Draw(world, camera, effect, scratch.Texture.Id, _frame);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(gpu.Target);
        _post.Draw(new TextureRef(scratch.Texture.Id, target.Width, target.Height), target.Width, target.Height, effect, _frame);
        if (effect.timestamp)
        {
            DrawTimestamp(world, target.Width, target.Height);
        }

        Raylib.EndTextureMode();
    }

    /// <summary>A recording dot and the clock ("REC 00:01:23", game time) in the top left corner of a feed.</summary>
    private void DrawTimestamp(World world, int width, int height)
    {
        if (_fonts is null)
        {
            return;
        }

        Span<char> text = stackalloc char[12];
        var seconds = (long)Math.Max(0d, world.Time.TimeAsDouble);
        "REC ".AsSpan().CopyTo(text);
        TwoDigits(text[4..], seconds / 3600 % 100);
        text[6] = ':';
        TwoDigits(text[7..], seconds / 60 % 60);
        text[9] = ':';
        TwoDigits(text[10..], seconds % 60);

        var size = MathF.Max(8f, height * 0.075f);
        var font = _fonts.Regular.Font;
        var x = width * 0.05f;
        var y = height * 0.05f;
        Raylib.DrawCircleV(new System.Numerics.Vector2(x + (size * 0.3f), y + (size * 0.55f)), size * 0.22f, s_recording);
        x += size * 0.8f;
        for (var i = 0; i < text.Length; i++)
        {
            Raylib.DrawTextCodepoint(font, text[i], new System.Numerics.Vector2(x, y), size, s_stamp);
            x += size * 0.55f;
        }

        Rlgl.DrawRenderBatchActive();
    }

    private static void TwoDigits(Span<char> into, long value)
    {
        into[0] = (char)('0' + (value / 10));
        into[1] = (char)('0' + (value % 10));
    }

    private RenderTexture2D Scratch(int width, int height)
    {
        if (!_scratch.TryGetValue((width, height), out var target))
        {
            target = Raylib.LoadRenderTexture(width, height);
            _scratch.Add((width, height), target);
        }

        return target;
    }

    private float NextScale()
    {
        if (QualitySource is { } quality)
        {
            Governor.Quality = quality();
        }

        var now = Stopwatch.GetTimestamp();
        var seconds = _lastDraw == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_lastDraw, now).TotalSeconds;
        _lastDraw = now;
        return Governor.Feed(seconds);
    }

    private void EnsureFrameTarget(int width, int height)
    {
        if (_frameTarget.Id != 0 && _frameTarget.Texture.Width == width && _frameTarget.Texture.Height == height)
        {
            return;
        }

        if (_frameTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frameTarget);
        }

        _frameTarget = Raylib.LoadRenderTexture(width, height);
        // Copied pixel for pixel at full size; a smaller picture is stretched smoothly.
        var full = width == Math.Max(1, Raylib.GetRenderWidth()) && height == Math.Max(1, Raylib.GetRenderHeight());
        Raylib.SetTextureFilter(_frameTarget.Texture, full ? TextureFilter.Point : TextureFilter.Bilinear);
    }
}

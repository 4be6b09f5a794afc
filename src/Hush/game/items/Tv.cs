using Hush.Core;
using Hush.Engine;

namespace Hush.Items;

/// <summary>
/// The room's screen: a mesh whose second material shows a picture, changed every
/// <see cref="frequency"/> seconds while the level is played, and a glow light; switched on and
/// off by the screen remote.
/// </summary>
public sealed class Tv : VLBehaviour
{
    public const int PICTURE_MATERIAL = 1;
    public const string MAIN_TEX = Material.MainTextureProperty;

    public float frequency = 1f;
    public Texture2D[] textures = [];
    public Light tvLight = null!;
    private MeshRenderer _meshRenderer = null!;
    private int _next;
    private float _timer;

    // The renderer's own copy of its materials, taken once: the picture changes on it in place,
    // so a change neither touches other renderers' materials nor leaves garbage.
    private Material? _picture;

    /// <summary>The picture shown now, or none while the screen has none to show.</summary>
    public int next => _next;

    protected override void Awake()
    {
        base.Awake();
        _meshRenderer = GetComponent<MeshRenderer>()!;
        _next = 0;
        _timer = 0f;
        if (_meshRenderer == null || _meshRenderer.MaterialCount <= PICTURE_MATERIAL)
        {
            var count = _meshRenderer == null ? 0 : _meshRenderer.MaterialCount;
            Log.Error($"{GameObject.Name}: the screen has {count} material(s); its pictures need a second one, so it shows none");
            return;
        }

        _picture = _meshRenderer.Materials[PICTURE_MATERIAL];
        if (textures.Length > 0 && textures[0] != null)
        {
            _picture.SetTexture(MAIN_TEX, textures[0]);
        }
    }

    protected override void Update()
    {
        if (GAME.state != Game.States.Playing || _timer >= frequency)
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer >= frequency)
        {
            _timer = 0f;
            ChangeTexture();
        }
    }

    /// <summary>The next picture on the second material; with no pictures the material stays as it is.</summary>
    public void ChangeTexture()
    {
        if (textures.Length == 0 || _picture is null)
        {
            return;
        }

        _next = (_next + 1) % textures.Length;
        _picture.SetTexture(MAIN_TEX, textures[_next]);
    }

    /// <summary>Lights or darkens the screen: its glow and its picture together.</summary>
    public void Set(bool enable)
    {
        if (tvLight != null)
        {
            tvLight.Enabled = enable;
        }

        if (_meshRenderer != null)
        {
            _meshRenderer.Enabled = enable;
        }
    }
}

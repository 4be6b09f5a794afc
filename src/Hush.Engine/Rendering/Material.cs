/*
 * Keeps a surface's values in two places: the built-in colours and main texture in typed fields,
 * other names in dictionaries. The name-based methods route built-in names to the fields, so both
 * ways of access see one value. Writes to surface values raise Version, which lets a reader
 * remember the number it last saw and refresh when it differs.
 */
namespace Hush.Engine;

/// <summary>
/// How a surface looks: a colour ("_Color"), a main texture ("_MainTex"), an emission colour
/// ("_EmissionColor") and a render mode. Other named colours, textures and floats are kept for
/// content that names them. <see cref="Version"/> goes up on every change.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>
    /// Names match by exact case: "_color" is a custom entry, not the built-in "_Color".
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private Texture? _mainTexture;
    private RenderMode _renderMode;
    private float _alphaCutoff = 0.5f;
    private bool _emissionMapped;

    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy with the same values and its own identity (a renderer's own instance).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        _emission = source._emission;
        _mainTexture = source._mainTexture;
        _renderMode = source._renderMode;
        _alphaCutoff = source._alphaCutoff;
        _emissionMapped = source._emissionMapped;
        // Entries are copied into the new material's own dictionaries, so a later set on one
        // material does not show in the other.
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>
    /// Starts at 0 for a copy as well, so a cache has to compare the material itself along with
    /// this number.
    /// </summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set => Change(ref _color, value);
    }

    public Color EmissionColor
    {
        get => _emission;
        set => Change(ref _emission, value);
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            // Counts as a change even if the same texture is set again, unlike the properties that
            // go through Change.
            _mainTexture = value;
            Version++;
        }
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => Change(ref _renderMode, value);
    }

    public float AlphaCutoff
    {
        get => _alphaCutoff;
        set => Change(ref _alphaCutoff, value);
    }

    /// <summary>The emission is multiplied by the main texture, so a screen glows with the picture it shows.</summary>
    public bool EmissionMapped
    {
        get => _emissionMapped;
        set => Change(ref _emissionMapped, value);
    }

    /// <summary>Drawn after the opaque surfaces.</summary>
    public bool IsTransparent => _renderMode is RenderMode.Transparent or RenderMode.Additive;

    /// <summary>
    /// Setting "_Color" to its present value leaves Version alone, while storing a custom colour
    /// raises it each time, equal or not.
    /// </summary>
    public void SetColor(string name, Color color)
    {
        switch (name)
        {
            case ColorProperty:
                Color = color;
                break;
            case EmissionColorProperty:
                EmissionColor = color;
                break;
            default:
                _colors[name] = color;
                Version++;
                break;
        }
    }

    /// <summary>
    /// An unknown name reads as black and is not added.
    /// </summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => _color,
        EmissionColorProperty => _emission,
        _ => _colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureProperty)
        {
            MainTexture = texture;
            return;
        }

        _textures[name] = texture;
        Version++;
    }

    /// <summary>
    /// Null can mean a missing name or a stored null; HasProperty tells them apart, as it looks for
    /// the key.
    /// </summary>
    public Texture? GetTexture(string name) =>
        name == MainTextureProperty ? _mainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// Names are not routed to typed properties here, so AlphaCutoff is out of its reach.
    /// </summary>
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// The three built-in names are present on every material, even with no main texture set.
    /// </summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or EmissionColorProperty or MainTextureProperty
        || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name);

    public override string ToString() => Name;

    /// <summary>
    /// Takes the backing field by reference and raises Version when the value really differs.
    /// Setting AlphaCutoff to 0.5 on a new material does nothing; 0.6 stores it and moves Version
    /// from 0 to 1.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}

namespace Hush.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a picture or a text, with its colour. Tweens drive
/// <see cref="Color"/> and <see cref="Alpha"/>; controls use <see cref="Tint"/> (a press) and
/// <see cref="StateAlpha"/> (a check mark), which multiply in without touching the authored colour.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Takes pointers (the topmost such element under a pointer gets it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A control's colour transition (white when idle).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>A control's show or hide of this graphic (a toggle's mark), 0 to 1.</summary>
    public float StateAlpha { get; set; } = 1f;

    public RectTransform RectTransform
    {
        get
        {
            var rect = GetComponent<RectTransform>();
            return rect != null ? rect : GameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The colour drawn: colour × tint, alpha also × state alpha × the enclosing groups' alpha.</summary>
    public Color EffectiveColor(float groupAlpha)
    {
        var c = _color * Tint;
        return c with { A = c.A * StateAlpha * groupAlpha };
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}

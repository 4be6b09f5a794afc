using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// The top of an interface tree drawn over the screen. Its rectangle covers the screen in canvas
/// units (screen pixels ÷ <see cref="ScaleFactor"/>); canvases draw in ascending
/// <see cref="SortOrder"/>, the later on top. Disabling it hides its whole tree and takes its input.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            System?.OnCanvasOrderChanged();
        }
    }

    /// <summary>Canvas units to screen pixels: the scaler's factor, or 1 without a scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(GameObject.World.Screen) : 1f;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = GameObject.World.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>A canvas with no canvas above it: it is drawn on its own.</summary>
    public bool IsRoot
    {
        get
        {
            var rect = GetComponent<RectTransform>();
            return rect == null || rect.ParentRect == null;
        }
    }

    internal UiSystem? System { get; private set; }

    internal long RegistrationSequence { get; set; }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable()
    {
        System = GameObject.World.GetSystem<UiSystem>();
        System.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        System?.RemoveCanvas(this);
        System = null;
    }

    /// <summary>The root rectangle: the whole screen, centred, scaled.</summary>
    internal void ComputeRoot(out Matrix3x2 world, out UiRect rect)
    {
        var screen = GameObject.World.Screen;
        var scale = ScaleFactor;
        var size = new Vector2(screen.Width, screen.Height) / scale;
        rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        world = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f);
    }
}

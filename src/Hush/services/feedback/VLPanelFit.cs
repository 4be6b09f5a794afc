using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;

namespace Hush.Services.Feedback;

/// <summary>
/// Keeps a window's panel whole on any screen: shrinks it evenly (never enlarges it) so it fits
/// inside its canvas with a margin, also when a desktop window is resized while it shows.
/// </summary>
public sealed class VLPanelFit : Component
{
    /// <summary>Room kept free on every side, in canvas units.</summary>
    public float margin = 40f;

    private readonly Vector2[] _corners = new Vector2[4];
    private Canvas? _canvas;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The scale that fits a panel of <paramref name="panel"/> units inside <paramref name="canvas"/> units.</summary>
    public static float FitScale(Vector2 panel, Vector2 canvas, float margin) => FitScale(panel, canvas, margin, 0f);

    /// <summary>As above, keeping <paramref name="reserved"/> units free at the top and at the bottom as well (a banner's strip).</summary>
    public static float FitScale(Vector2 panel, Vector2 canvas, float margin, float reserved)
    {
        if (panel.X <= 0f || panel.Y <= 0f)
        {
            return 1f;
        }

        var room = canvas - new Vector2(2f * margin, 2f * (margin + Math.Max(0f, reserved)));
        var scale = MathF.Min(1f, MathF.Min(room.X / panel.X, room.Y / panel.Y));
        return float.IsFinite(scale) && scale > 0.05f ? scale : 0.05f;
    }

    /// <summary>The height of a banner on screen, in this canvas's units; 0 without one.</summary>
    private float BannerUnits()
    {
        var hub = VLManager.instance;
        var banner = hub != null && hub.adsManager != null ? hub.adsManager.iBanner : null;
        if (banner == null || !banner.GameObject.ActiveInHierarchy || _canvas == null)
        {
            return 0f;
        }

        banner.RectTransform.GetWorldCorners(_corners);
        var screen = GameObject.World.Screen.Height;
        return screen > 0 ? (_corners[1].Y - _corners[0].Y) * _canvas.Size.Y / screen : 0f;
    }

    private void Fit()
    {
        if (_canvas == null)
        {
            _canvas = GetComponentInParent<Canvas>(includeInactive: true);
            if (_canvas == null)
            {
                return;
            }
        }

        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        var own = rect.Rect;
        var scale = FitScale(new Vector2(own.Width, own.Height), _canvas.Size, margin, BannerUnits());
        var current = Transform.LocalScale;
        if (current.X != scale || current.Y != scale)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}

using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A perspective camera at its object's pose, looking along its forward (+Z) with Y up. It draws to
/// the screen, or into <see cref="targetTexture"/> when one is set. Screen points are pixels from the
/// bottom-left corner (y grows upwards); viewport points run from 0 to 1 across the picture.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = Color.Black;

    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask = ~0;
    public RenderTexture? targetTexture;

    /// <summary>
    /// For a camera drawing into <see cref="targetTexture"/>: it draws every this many frames and
    /// the picture holds in between (a low-rate feed costs a fraction of a full one). 1 is every frame.
    /// </summary>
    public int renderInterval = 1;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => World.Current.GetSystem<RenderScene>().MainCamera;

    public int PixelWidth => targetTexture is not null ? targetTexture.Width : Math.Max(1, GameObject.World.Screen.Width);

    public int PixelHeight => targetTexture is not null ? targetTexture.Height : Math.Max(1, GameObject.World.Screen.Height);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (x right, y up, z forward; scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors (v × M), left-handed: clip z / w runs from −1 at the
    /// near plane to +1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(ClampedFov * 0.5f * Rotations.Deg2Rad);
            var n = MathF.Max(1e-4f, nearClipPlane);
            var far = MathF.Max(n + 1e-3f, farClipPlane);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (far - n), 1,
                0, 0, -2f * far * n / (far - n), 0);
        }
    }

    private float ClampedFov => Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1e-2f, 179f);

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderScene>().Remove(this);

    /// <summary>The ray from the near plane through a pixel (x from the left, y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ViewportPointToRay(new Vector2(pixel.X / PixelWidth, pixel.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 pixel) => ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewportDirection(viewport);
        var t = Transform;
        var rot = t.Rotation;
        return new Ray(t.Position + Vector3.Transform(local * nearClipPlane, rot), Vector3.Transform(local, rot));
    }

    /// <summary>Pixels (x, y from the bottom-left) and, in z, the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var f = 1f / MathF.Tan(ClampedFov * 0.5f * Rotations.Deg2Rad);
        var ndcX = local.X * f / Aspect / z;
        var ndcY = local.Y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, local.Z);
    }

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportDirection(new Vector2(viewport.X, viewport.Y)) * viewport.Z;
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    // The camera-space direction through a viewport point, with z = 1.
    private Vector3 ViewportDirection(Vector2 viewport)
    {
        var tan = MathF.Tan(ClampedFov * 0.5f * Rotations.Deg2Rad);
        return new Vector3(((viewport.X * 2f) - 1f) * tan * Aspect, ((viewport.Y * 2f) - 1f) * tan, 1f);
    }
}

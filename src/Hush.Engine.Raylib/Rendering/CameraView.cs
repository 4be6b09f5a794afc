using System.Numerics;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// A camera's matrices for one pass. Our camera space is left-handed (x right, y up, z forward) and
/// its projection already gives OpenGL's clip space (depth −w at the near plane to +w at the far),
/// so the game's numbers go to the GPU as they stand; the only trace of the handedness is that a
/// front face (by our winding) turns clockwise on the screen, which is what the culling is told.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera)
    {
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = View * Projection;
        Position = camera.Transform.Position;
        Right = camera.Transform.Right;
        Up = camera.Transform.Up;
        Forward = camera.Transform.Forward;
        Frustum = Frustum.FromViewProjection(ViewProjection);
    }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Frustum Frustum { get; }
}

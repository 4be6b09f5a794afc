/*
 * Checks that a camera turns pixels into world rays and back, maps depth to clip space, is found
 * by tag, and can aim a physics query. MakeCamera fixes the screen at 540 by 1163 and puts the
 * camera at height 6 looking along +Z, which is where the expected numbers come from. Screen and
 * main camera are shared state, so the World collection keeps these tests from running beside
 * others in it.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.Tests.Physics;

namespace Hush.Engine.Tests.Rendering;

[Collection("World")]
public sealed class CameraTests : WorldTest
{
    private Camera MakeCamera(string tag = Camera.MainCameraTag)
    {
        World.Screen.Width = 540;
        World.Screen.Height = 1163;
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = new Vector3(0, 6, 0);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void ScreenPointRaysGoThroughTheRightPixelsWithYUp()
    {
        var cam = MakeCamera();
        var centre = cam.ScreenPointToRay(new Vector2(270, 581.5f));
        Assert.Equal(1f, Vector3.Dot(centre.Direction, Vector3.UnitZ), 5);
        // The ray starts on the near plane, 0.3 in front of the camera, not at the camera itself.
        Assert.Equal(new Vector3(0, 6, 0.3f), centre.Origin);

        // The top edge of the picture is half the vertical field of view above the forward direction.
        var top = cam.ScreenPointToRay(new Vector2(270, 1163));
        Assert.True(top.Direction.Y > 0f);
        Assert.Equal(30f, Rotations.Angle(top.Direction, Vector3.UnitZ), 3);
        var right = cam.ScreenPointToRay(new Vector2(540, 581.5f));
        Assert.True(right.Direction.X > 0f);
    }

    [Fact]
    public void WorldToScreenPointUndoesTheRay()
    {
        var cam = MakeCamera();
        cam.Transform.Rotation = Rotations.Euler(20, -35, 0);
        var pixel = new Vector2(100, 900);
        var ray = cam.ScreenPointToRay(pixel);
        // The pixel is off centre, so a point 40 along its ray lies only about 37.7 deeper than
        // the ray's start. screen.Z carries the depth, which ScreenToWorldPoint needs to find the
        // same point again.
        var screen = cam.WorldToScreenPoint(ray.GetPoint(40f));
        Assert.Equal(pixel.X, screen.X, 2);
        Assert.Equal(pixel.Y, screen.Y, 2);
        Assert.True(screen.Z > 30f);

        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, ray.GetPoint(40f)) < 1e-3f);
    }

    [Fact]
    public void ProjectionMapsNearAndFarPlanesToTheClipRange()
    {
        var cam = MakeCamera();
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        var p = cam.ProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneTaggedMainCamera()
    {
        var other = MakeCamera(GameObject.Untagged);
        Assert.Null(Camera.Main);
        var main = MakeCamera();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        // A target texture takes the place of the screen in the aspect: 256 / 128 = 2, against 540
        // / 1163 before.
        main.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, main.Aspect);
        Assert.NotSame(other, Camera.Main);
    }

    [Fact]
    public void GazeRayFromTheCameraFindsTheItemItLooksAt()
    {
        var cam = MakeCamera();
        var item = PhysicsScene.Box("Torch", new Vector3(0, 6, 30), Vector3.One * 2);
        item.GameObject.Tag = "Item";
        var ray = cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2f, cam.PixelHeight / 2f));
        // Physics is written in full because the short name means Hush.Engine.Tests.Physics in
        // here. The box is centred 30 ahead, so a reach of 100 hits it and one of 20 stops short.
        Assert.True(Hush.Engine.Physics.Raycast(ray, out var hit, 100f));
        Assert.True(hit.GameObject.CompareTag("Item"));
        Assert.False(Hush.Engine.Physics.Raycast(ray, out _, 20f));
    }
}

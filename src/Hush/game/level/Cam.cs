using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>Holds the game camera and shakes it on impacts.</summary>
public sealed class Cam : VLBehaviour
{
    private const int SHAKE_VIBRATO = 10;
    private const float SHAKE_RANDOMNESS = 90f;

    public Camera vlCamera = null!;
    public Transform candleCam = null!;

    /// <summary>Shakes the camera's position by up to <paramref name="strength"/> units for <paramref name="time"/> seconds, fading out; shakes add up.</summary>
    public void ScreenShake(float strength, float time) =>
        vlCamera.Transform.ShakePosition(time, strength, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true);
}

using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>Holds the game camera and shakes it on impacts.</summary>
public sealed class Cam : VLBehaviour
{
    public Camera vlCamera = null!;
}

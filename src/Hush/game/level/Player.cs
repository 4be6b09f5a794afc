using Hush.Core;

namespace Hush.Level;

/// <summary>The first-person rig at the centre of the room.</summary>
public sealed class Player : VLBehaviour
{
    public Character character { get; set; } = null!;

    public bool canControl { get; set; } = true;

    public void Reset()
    {
        canControl = true;
    }
}

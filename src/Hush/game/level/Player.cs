using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>The first-person rig at the centre of the room.</summary>
public sealed class Player : VLBehaviour
{
    public GameObject lCam = null!;

    public enum Action_e
    {
        NONE = 0,
        HIDE = 1,
        TAP = 2,
        CONTROL = 3,
    }

    public Action_e action { get; set; } = Action_e.NONE;

    public Character character { get; set; } = null!;

    public bool canControl { get; set; } = true;

    public void Reset()
    {
        canControl = true;
    }
}

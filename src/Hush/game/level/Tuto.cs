using Hush.Core;

namespace Hush.Level;

/// <summary>The overlay that walks the player through the first gestures of a level.</summary>
public sealed class Tuto : VLBehaviour
{
    /// <summary>A gesture of the player, handed on by the map.</summary>
    public void OnPlayerInput(Input_e input)
    {
    }
}

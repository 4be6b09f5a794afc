using Hush.Core;

namespace Hush.Special;

/// <summary>The screens of a turning room, one per side; they follow the player's turns.</summary>
public sealed class TVEnemies : VLBehaviour
{
}

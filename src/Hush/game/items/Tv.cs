using Hush.Core;

namespace Hush.Items;

/// <summary>The room's screen, switched by the screen remote.</summary>
public sealed class Tv : VLBehaviour
{
}

using Hush.Core;

namespace Hush.Level;

/// <summary>One ordinary level: a room with its monsters, lights and win detection.</summary>
public sealed class Map : VLBehaviour
{
}

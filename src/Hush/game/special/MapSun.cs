using Hush.Core;

namespace Hush.Special;

/// <summary>The sun level played on every unwon sixth level.</summary>
public sealed class MapSun : VLBehaviour
{
}

using Hush.Engine;

namespace Hush.Core;

/// <summary>
/// Authoring list of the room templates. The running game does not read it: the catalogue loads
/// rooms by number, and its <see cref="ResourcesManager.numberMaps"/> is the count of Map0, Map1, …
/// up to the first missing number.
/// </summary>
public sealed class MapList
{
    public List<Template> maps = new();
}

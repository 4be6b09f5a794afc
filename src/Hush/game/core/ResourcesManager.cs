using Hush.Engine;
using Hush.Utilities;

namespace Hush.Core;

/// <summary>The map catalogue: the room template of the current level, loaded once, kept until a win.</summary>
[ExecutionOrder(-1)]
public sealed class ResourcesManager : VLBehaviour
{
    public const string PATH_MAP = "Maps/";

    public int ignoreFirstMapRandom;
    public int numberMaps;
    public Template mapSun = null!;

    private Template?[] _maps = [];
    private GameRandom _random = null!;

    public Template? mapLast { get; set; }

    protected override void Awake()
    {
        base.Awake();
        _maps = new Template?[Math.Max(0, numberMaps)];
        _random = GameRandom.For("maps");
    }

    public Template? GetMap()
    {
        if (mapLast is not null)
        {
            return mapLast;
        }

        // In 64 bits, so that level - 1 of the lowest stored level does not wrap to a high one.
        var n = (long)DATAMANAGER.GetLevel() - 1;
        var num = n >= _maps.Length ? _random.Range(ignoreFirstMapRandom, numberMaps) : (int)(n % Math.Max(1, _maps.Length));
        mapLast = _GetMap(num);
        return mapLast;
    }

    public Template? _GetMap(int num)
    {
        if (_maps.Length == 0)
        {
            Log.Error("the map catalogue has no maps");
            return null;
        }

        // Levels below 1 give negative numbers; the remainder is kept inside the catalogue.
        var i = ((num % _maps.Length) + _maps.Length) % _maps.Length;
        _maps[i] ??= AResourcesManager.Load<Template>(PATH_MAP + "Map" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _maps[i];
    }
}

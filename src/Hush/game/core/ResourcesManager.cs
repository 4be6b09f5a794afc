using Hush.Engine;
using Hush.Utilities;

namespace Hush.Core;

/// <summary>
/// The map catalogue: the room template of the current level, loaded once, kept until a win. A
/// room that does not load is skipped for the run and the next room the rules allow is played.
/// </summary>
[ExecutionOrder(-1)]
public sealed class ResourcesManager : VLBehaviour
{
    public const string PATH_MAP = "Maps/";

    public int ignoreFirstMapRandom;
    public int numberMaps;
    public Template mapSun = null!;

    private Template?[] _maps = [];
    private GameRandom _random = null!;
    private readonly HashSet<int> _broken = new();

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
        var random = n >= _maps.Length;
        var num = random ? _random.Range(ignoreFirstMapRandom, numberMaps) : (int)(n % Math.Max(1, _maps.Length));
        mapLast = _GetMap(num) ?? NextLoadable(num, random);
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
        if (_maps[i] is null && !_broken.Contains(i))
        {
            _maps[i] = AResourcesManager.Load<Template>(MapPath(i));
            if (_maps[i] is null)
            {
                Skip(i);
            }
        }

        return _maps[i];
    }

    private static string MapPath(int i) => PATH_MAP + "Map" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A room that does not load is skipped for the rest of the run, with one error naming it.</summary>
    private void Skip(int i)
    {
        _broken.Add(i);
        var path = MapPath(i);
        var resources = World.Current.Resources;
        var file = resources.Root.DisplayName + "/" + path + ".json";
        if (resources.Exists(typeof(Template), path, out _))
        {
            // The loader has named the file and its fault already.
            Log.Warning($"the room {file} could not be built; levels are played in the other rooms this run");
        }
        else
        {
            Log.Error($"the room {file} is missing; levels are played in the other rooms this run");
        }
    }

    /// <summary>
    /// After <paramref name="failed"/> did not load: another draw from the random rotation for a
    /// random pick, else the rooms that follow it in order; none when no room loads at all.
    /// </summary>
    private Template? NextLoadable(int failed, bool random)
    {
        if (random)
        {
            var left = new List<int>();
            for (var i = ignoreFirstMapRandom; i < numberMaps; i++)
            {
                if (!_broken.Contains(i))
                {
                    left.Add(i);
                }
            }

            while (left.Count > 0)
            {
                var at = _random.Range(0, left.Count);
                if (_GetMap(left[at]) is { } drawn)
                {
                    return drawn;
                }

                left.RemoveAt(at);
            }
        }

        for (var k = 1; k < _maps.Length; k++)
        {
            if (_GetMap(failed + k) is { } next)
            {
                return next;
            }
        }

        return null;
    }
}

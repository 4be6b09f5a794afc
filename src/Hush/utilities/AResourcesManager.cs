using System.Globalization;
using System.Text.Json;
using Hush.Engine;

namespace Hush.Utilities;

/// <summary>Loading of resources by path, by folder and by numbered series, with the resource loader's diagnostic log.</summary>
public static class AResourcesManager
{
    /// <summary>The log category bit that switches the resource loader's diagnostic log on.</summary>
    public const int BKResourceLoad = 1;

    private const string Prefix = "[Backstage - Ressource Loader] ";

    static AResourcesManager() => World.RegisterStaticReset(() => ActiveLogs = 0);

    /// <summary>
    /// The active log categories. Stands in for the services configuration's activeLogs until
    /// that configuration exists; it will set this when it loads. Off (0) by default.
    /// </summary>
    public static int ActiveLogs { get; set; }

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>; null when absent.</summary>
    public static T? Load<T>(string path)
        where T : class => World.Current.Resources.Load<T>(path);

    /// <summary>Every <typeparamref name="T"/> of the folder <paramref name="path"/>, keyed by resource name; a later duplicate name replaces an earlier one.</summary>
    public static Dictionary<string, T> LoadDictionary<T>(string path)
        where T : class
    {
        var all = World.Current.Resources.LoadAll<T>(path);
        DebugLog("[" + path + "] : " + all.Count + " " + typeof(T).Name + " load !");
        return all;
    }

    /// <summary><paramref name="path"/> + i for i from <paramref name="startIndex"/> up, until the first one missing, in order.</summary>
    public static List<T> LoadIterator<T>(string path, int startIndex)
        where T : class
    {
        var list = new List<T>();
        for (var i = startIndex; i < int.MaxValue; i++)
        {
            var resource = Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (resource is null)
            {
                break;
            }

            list.Add(resource);
        }

        DebugLog("[" + path + "] : " + list.Count + " " + typeof(T).Name + " load !");
        return list;
    }

    /// <summary>The text resource <paramref name="file"/> read as a <typeparamref name="T"/>; the default when missing or unreadable.</summary>
    public static T? LoadJson<T>(string file)
    {
        var text = Load<TextAsset>(file);
        if (text is null)
        {
            Log.Warning("[JSON]: " + file + " not found !");
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text.Text, VlJson.Options);
        }
        catch (JsonException e)
        {
            Log.Error("[JSON]: " + file + " could not be read: " + e.Message);
            return default;
        }
    }

    public static void DebugCheckNbResources(string path, int nb)
    {
    }

    /// <summary>Releases loaded resources nothing refers to any more.</summary>
    public static void UnloadUnusedAssets() => World.Current.Resources.UnloadUnused();

    public static void DebugLog(object message)
    {
        if ((ActiveLogs & BKResourceLoad) != 0)
        {
            Log.Info(Prefix + message);
        }
    }
}

using System.Text.Json;
using Hush.Engine;

namespace Hush.Utilities;

/// <summary>Carries a top-level JSON array through a one-field wrapper object.</summary>
public static class JsonUtilityArray
{
    private const string Head = "{\"data\":";

    /// <summary>The array as JSON: the wrapper {"data": ...} written, then its first 8 characters and its last one stripped.</summary>
    public static string ToJson<T>(T[]? data)
    {
        var json = JsonSerializer.Serialize(new ObjectJson<T> { data = data }, VlJson.Options);
        return json[8..^1];
    }

    /// <summary>The array a JSON text holds; empty, with the fault logged, when the text is not one.</summary>
    public static T[] FromJson<T>(string s)
    {
        try
        {
            return JsonSerializer.Deserialize<ObjectJson<T>>(Head + s + "}", VlJson.Options)?.data ?? [];
        }
        catch (JsonException e)
        {
            Log.Error("[JSON]: not an array of " + typeof(T).Name + ": " + e.Message);
            return [];
        }
    }

    /// <summary>The wrapper: one field, <see cref="data"/>.</summary>
    public sealed class ObjectJson<T>
    {
        public T[]? data;
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Hush.Engine;

namespace Hush.Automation;

/// <summary>
/// Turns the values a component holds into JSON for the snapshot and for inspect: numbers, text,
/// enums by name, vectors and colours as arrays, engine objects as their scene paths (null once
/// destroyed), lists as arrays and other records as objects of their fields, to a bounded depth.
/// </summary>
public static class JsonValues
{
    public const int MaxDepth = 4;
    public const int MaxItems = 64;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static JsonNode? Of(object? value, int depth = 0)
    {
        switch (value)
        {
            case null:
                return null;
            case bool b:
                return JsonValue.Create(b);
            case string s:
                return JsonValue.Create(s);
            case char c:
                return JsonValue.Create(c.ToString());
            case float f:
                return Number(f);
            case double d:
                return Number(d);
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                return JsonValue.Create(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
            case Enum e:
                return JsonValue.Create(e.ToString());
            case Vector2 v:
                return Array(v.X, v.Y);
            case Vector3 v:
                return Array(v.X, v.Y, v.Z);
            case Vector4 v:
                return Array(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                return Array(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Array(c.R, c.G, c.B, c.A);
            case EngineObject o:
                return Reference(o);
            case Template t:
                return JsonValue.Create("template " + t.Path);
            case Delegate:
                return JsonValue.Create("(callback)");
            case Type t:
                return JsonValue.Create(t.Name);
        }

        if (depth >= MaxDepth)
        {
            return JsonValue.Create("(" + value.GetType().Name + ")");
        }

        if (value is IDictionary dictionary)
        {
            var obj = new JsonObject();
            foreach (DictionaryEntry entry in dictionary)
            {
                if (obj.Count >= MaxItems)
                {
                    break;
                }

                obj[Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "null"] = Of(entry.Value, depth + 1);
            }

            return obj;
        }

        if (value is IEnumerable items)
        {
            var array = new JsonArray();
            foreach (var item in items)
            {
                if (array.Count >= MaxItems)
                {
                    array.Add("(more)");
                    break;
                }

                array.Add(Of(item, depth + 1));
            }

            return array;
        }

        return FieldsOf(value, value.GetType(), typeof(object), depth + 1);
    }

    /// <summary>The instance fields of <paramref name="target"/> declared from <paramref name="stopAt"/> (excluded) down to its own type, bases first, by their names in code.</summary>
    public static JsonObject FieldsOf(object target, Type type, Type stopAt, int depth)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        var obj = new JsonObject();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Fields))
            {
                var name = NameInCode(field);
                if (name is null || obj.ContainsKey(name))
                {
                    continue;
                }

                object? v;
                try
                {
                    v = field.GetValue(target);
                }
                catch (Exception e) when (e is FieldAccessException or TargetInvocationException or NotSupportedException)
                {
                    continue;
                }

                obj[name] = Of(v, depth);
            }
        }

        return obj;
    }

    public static JsonNode? Reference(EngineObject? o) => o == null ? null : JsonValue.Create(o switch
    {
        GameObject go => ScenePaths.Of(go),
        Component c => ScenePaths.Of(c),
        _ => o.Name,
    });

    public static JsonArray Array(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(Number(v));
        }

        return array;
    }

    /// <summary>Rounded to 4 decimals so the lines stay readable (and -0 written as 0); not-a-number and infinities as text.</summary>
    public static JsonNode Number(double v) =>
        double.IsFinite(v) ? JsonValue.Create(Math.Round(v, 4) + 0.0) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The field's name as written: an auto-property's backing field is named after the property; compiler-made fields are left out.</summary>
    private static string? NameInCode(FieldInfo field)
    {
        var name = field.Name;
        if (name.Length == 0 || name[0] != '<')
        {
            return name;
        }

        var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        return end > 1 ? name[1..end] : null;
    }
}

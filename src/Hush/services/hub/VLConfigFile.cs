/*
 * Turns the settings JSON into a VLConfig in one deserialization call. Load is the entry point: it
 * returns the parsed record, or passes a fault text to Fallback, which logs it and supplies a
 * fresh record, so callers get a non-null result either way. For a JsonException, Reason maps the
 * path back to a VLConfig field through FieldOf and words the expected type with Describe, while
 * Where adds the position.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hush.Engine;

namespace Hush.Services.Hub;

/// <summary>
/// Reads the configuration resource. Any fault (missing file, malformed JSON, a value of the wrong
/// type) is one error naming the file and the field, and the game runs on a fresh record instead
/// of a half-read one.
/// </summary>
internal static class VLConfigFile
{
    /// <summary>
    /// VLConfig keeps its settings in public fields, which the serializer ignores unless
    /// IncludeFields is set. RespectNullableAnnotations makes a null for a non-nullable text such
    /// as appleId throw rather than be stored.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static VLConfig Load(Resources resources, string path)
    {
        var display = resources.Root.DisplayName + "/" + path + ".json";
        var text = resources.Load<TextAsset>(path);
        if (text is null)
        {
            return Fallback($"{display}: not found");
        }

        try
        {
            var config = JsonSerializer.Deserialize<VLConfig>(text.Text, s_options);
            // The JSON literal null deserializes to a null record without throwing, so it needs
            // its own fallback.
            return config ?? Fallback($"{display}: $: expected an object of settings, got null");
        }
        catch (JsonException e)
        {
            return Fallback($"{display}: {e.Path ?? "$"}: {Reason(e)}{Where(e)}");
        }
    }

    private static VLConfig Fallback(string fault)
    {
        Log.Error("[Backstage][CONFIG] " + fault + "; running on the default configuration");
        return new VLConfig();
    }

    /// <summary>What the field wants, when the fault is a value of the wrong kind; else the reader's own first sentence.</summary>
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        // These checks match the serializer's own message wording; a message matching neither is
        // passed on, cut short, at the end.
        var isNull = message.Contains("null values", StringComparison.Ordinal);
        if (isNull || message.Contains("could not be converted", StringComparison.Ordinal))
        {
            var field = FieldOf(e.Path);
            if (field is not null)
            {
                return "expected " + Describe(field.FieldType) + (isNull ? ", got null" : string.Empty);
            }

            if (e.Path is null or "$")
            {
                return "expected an object of settings";
            }
        }

        // The serializer appends path and position to its message; they are cut because Load
        // reports both itself.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static string Where(JsonException e) =>
        e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : string.Empty;

    private static FieldInfo? FieldOf(string? path)
    {
        if (path is null || !path.StartsWith("$.", StringComparison.Ordinal))
        {
            return null;
        }

        // Keeps the top-level name: "$.ABSamples[2]" becomes "ABSamples", so a bad element is
        // described by its whole array's type.
        var name = path[2..];
        var end = name.IndexOfAny(['.', '[']);
        if (end >= 0)
        {
            name = name[..end];
        }

        return typeof(VLConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance);
    }

    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        if (type == typeof(uint))
        {
            return "a whole number from 0 up";
        }

        if (type == typeof(int))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type.IsEnum)
        {
            return $"names of {type.Name} ({string.Join(", ", Enum.GetNames(type))}) joined by commas, or a number";
        }

        if (type.IsArray)
        {
            return "an array of " + (type.GetElementType() == typeof(string) ? "texts" : type.GetElementType()!.Name + " records");
        }

        return "a " + type.Name;
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Automation;

/// <summary>
/// Dotted paths into the snapshot ("game.state", "monsters.0.move", "prefs.LEVEL1") and the
/// comparisons of expect lines. "length" after an array or object gives its count. Numbers
/// compare as numbers (equal within 1e-4), text and booleans only for (in)equality.
/// </summary>
public static class SnapshotQuery
{
    public const double Tolerance = 1e-4;

    /// <summary>True with the value found (which may be null); false with what is missing in <paramref name="error"/>.</summary>
    public static bool TryResolve(JsonNode? root, string query, out JsonNode? value, out string error)
    {
        value = root;
        error = string.Empty;
        var walked = new List<string>();
        foreach (var part in query.Split('.'))
        {
            switch (value)
            {
                case JsonObject obj when obj.TryGetPropertyValue(part, out var child):
                    value = child;
                    break;
                case JsonArray array when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var i):
                    if (i >= array.Count)
                    {
                        error = $"{Where(walked)} has {array.Count} entries; there is no entry {i}";
                        return false;
                    }

                    value = array[i];
                    break;
                case JsonArray array when part == "length":
                    value = JsonValue.Create(array.Count);
                    break;
                case JsonObject obj when part == "length":
                    value = JsonValue.Create(obj.Count);
                    break;
                case JsonObject obj:
                    error = $"{Where(walked)} has no \"{part}\" (it has {Keys(obj)})";
                    return false;
                case JsonArray:
                    error = $"{Where(walked)} is a list: use an index such as {Join(walked, "0")} or {Join(walked, "length")}";
                    return false;
                case null:
                    error = $"{Where(walked)} is null";
                    return false;
                default:
                    error = $"{Where(walked)} is {value.ToJsonString()}, which has no \"{part}\"";
                    return false;
            }

            walked.Add(part);
        }

        return true;
    }

    /// <summary>Whether <paramref name="actual"/> <paramref name="op"/> <paramref name="expected"/> holds; a comparison that makes no sense fails with the reason.</summary>
    public static bool Compare(JsonNode? actual, CompareOp op, JsonNode? expected, out string error)
    {
        error = string.Empty;
        if (TryNumber(actual, out var a) && TryNumber(expected, out var b))
        {
            var equal = Math.Abs(a - b) <= Tolerance;
            return op switch
            {
                CompareOp.Equal => equal,
                CompareOp.NotEqual => !equal,
                CompareOp.Less => a < b && !equal,
                CompareOp.LessOrEqual => a < b || equal,
                CompareOp.Greater => a > b && !equal,
                _ => a > b || equal,
            };
        }

        if (op is not (CompareOp.Equal or CompareOp.NotEqual))
        {
            error = $"{Show(actual)} and {Show(expected)} cannot be ordered: only numbers can";
            return false;
        }

        var same = JsonNode.DeepEquals(actual, expected) || (actual is JsonValue && expected is JsonValue && Text(actual) == Text(expected));
        return op == CompareOp.Equal ? same : !same;
    }

    public static string Show(JsonNode? node) => node is null ? "null" : node.ToJsonString();

    private static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        // Through the JSON text: values made from decimals, ints or doubles all read alike.
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Text as written: a string without quotes, anything else as JSON.</summary>
    private static string Text(JsonNode node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node.ToJsonString();

    private static string Where(List<string> walked) => walked.Count == 0 ? "the snapshot" : string.Join('.', walked);

    private static string Join(List<string> walked, string next) => walked.Count == 0 ? next : string.Join('.', walked) + "." + next;

    private static string Keys(JsonObject obj) => obj.Count == 0 ? "nothing" : string.Join(", ", obj.Select(p => p.Key));
}

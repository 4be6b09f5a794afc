using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Automation;

/// <summary>How automation writes its lines: compact JSON, text left readable (no \u escapes for accents or symbols).</summary>
public static class AutomationJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static string Line(JsonNode node) => node.ToJsonString(Options);
}

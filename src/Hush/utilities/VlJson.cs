using System.Text.Json;

namespace Hush.Utilities;

/// <summary>The JSON settings the services layer reads and writes its records with: public fields included, compact text.</summary>
internal static class VlJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
}

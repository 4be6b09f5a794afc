using System.Globalization;
using System.Text;
using System.Text.Json;
using Hush.Engine;

namespace Hush.Services.Desktop;

/// <summary>
/// The desktop stand-ins' record of what would have gone to the outside services: one JSON object
/// per line, {"time":…,"sdk":…,"event":…,"params":{…}}, appended to events.jsonl in the data
/// folder. Callers never hand it a secret (account keys, client tokens).
/// </summary>
public sealed class EventsFile
{
    public const string FileName = "events.jsonl";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private bool _failed;

    public EventsFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>Appends one line. A file that cannot be written is reported once and play goes on.</summary>
    public void Append(string sdk, string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        var line = Format(Application.UtcNow, sdk, eventName, parameters);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, line + "\n", s_utf8);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                Log.Error($"events: cannot write {Path}: {e.Message}; events are not recorded until it can");
            }

            _failed = true;
        }
    }

    public static string Format(DateTime utc, string sdk, string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("sdk", sdk);
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            foreach (var (name, value) in parameters ?? [])
            {
                json.WritePropertyName(name);
                WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case int or long or short or byte or uint or ushort or sbyte:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                json.WriteNumberValue(u);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case float or double:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d))
                {
                    json.WriteNumberValue(d);
                }
                else
                {
                    // JSON has no infinities or NaN.
                    json.WriteNullValue();
                }

                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Hush.Engine;

namespace Hush.Services.Desktop;

/// <summary>
/// The desktop stand-ins' record of what would have gone to the outside services: one JSON object
/// per line, {"time":…,"sdk":…,"event":…,"params":{…}}, appended to events.jsonl in the data
/// folder. Callers never hand it a secret (account keys, client tokens).
/// The file is opened at the first event and stays open for the run; lines wait in memory and
/// reach the file at most once a frame (at the start of the next one, and at <see cref="Dispose"/>). Like the log, the file is bounded: a line that would take it past
/// <see cref="MaxBytes"/> starts a new file, and the old one becomes events.jsonl.1 (replacing the
/// older one). Lines are written whole, so neither file ends in half a line.
/// </summary>
public sealed class EventsFile : IDisposable
{
    public const string FileName = "events.jsonl";

    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly MemoryStream _pending = new();
    private readonly Action _flush;
    private FileStream? _stream;
    private long _length;
    private World? _flushScheduledOn;
    private bool _failed;
    private bool _cannotRotate;

    public EventsFile(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = Math.Max(1, maxBytes);
        _flush = Flush;
    }

    public string Path { get; }

    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>Adds one line; it reaches the file at the start of the next frame. A file that cannot be written is reported once and play goes on.</summary>
    public void Append(string sdk, string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        var bytes = s_utf8.GetBytes(Format(Application.UtcNow, sdk, eventName, parameters) + "\n");
        lock (_gate)
        {
            if (_stream is null && !_failed)
            {
                // Once a run (and after a failure, at the next flush): the size of what an earlier run left counts.
                Open();
            }

            var held = _length + _pending.Length;
            if (held > 0 && held + bytes.Length > MaxBytes && !_cannotRotate)
            {
                // The bound falls between two lines: what is held goes to this file, the line to the next one.
                WritePending();
                Rotate();
            }

            _pending.Write(bytes);
            var world = World.Current;
            if (_flushScheduledOn != world)
            {
                _flushScheduledOn = world;
                world.Defer(_flush);
            }
        }
    }

    /// <summary>Writes the lines held so far.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _flushScheduledOn = null;
            WritePending();
        }
    }

    /// <summary>Writes what is held and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            WritePending();
            _stream?.Dispose();
            _stream = null;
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

    private void WritePending()
    {
        if (_pending.Length == 0 || !Open())
        {
            // Lines that cannot be written are not kept: memory stays bounded while the file is away.
            _pending.SetLength(0);
            return;
        }

        try
        {
            _stream!.Write(_pending.GetBuffer(), 0, (int)_pending.Length);
            _stream.Flush();
            _length += _pending.Length;
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            _stream?.Dispose();
            _stream = null;
        }

        _pending.SetLength(0);
    }

    private bool Open()
    {
        if (_stream is not null)
        {
            return true;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            _length = stream.Seek(0, SeekOrigin.End);
            if (_length > 0 && !EndsWithLineBreak(stream))
            {
                // A line cut short by an earlier crash ends here, so the next line stands on its own.
                stream.WriteByte((byte)'\n');
                _length++;
            }

            _stream = stream;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private static bool EndsWithLineBreak(FileStream stream)
    {
        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        return last == '\n';
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        try
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file goes on growing rather than losing what it holds; said once, not tried again.
            _cannotRotate = true;
            Log.Error($"events: cannot move {Path} to {RotatedPath}: {e.Message}; the file grows past its bound for this run");
        }
    }

    private void Fail(Exception e)
    {
        if (!_failed)
        {
            Log.Error($"events: cannot write {Path}: {e.Message}; events are not recorded until it can");
        }

        _failed = true;
    }
}

using System.Text;
using System.Text.Json;
using Hush.Engine;

namespace Hush.Services.Analytics;

/// <summary>
/// Session bodies not yet taken by the backend, oldest first, kept in the data folder so that a
/// session survives a failed post and a restart. One body per line (compact JSON holds no line
/// break); the file is replaced whole through a temporary file, so a crash leaves the old or the
/// new list, never half of one. Bounded in count and bytes: past either bound the oldest go first,
/// with a warning. Without a folder the list lives in memory for the run.
/// </summary>
public sealed class SessionOutbox
{
    public const string FileName = "analytics-outbox.jsonl";
    public const int DefaultMaxSessions = 50;
    public const int DefaultMaxBytes = 1024 * 1024;

    private const string Prefix = "[Analytics Manager] ";

    private readonly List<string> _bodies = new();
    private readonly string? _path;
    private int _bytes;

    private SessionOutbox(string? path, int maxSessions, int maxBytes)
    {
        _path = path;
        MaxSessions = Math.Max(1, maxSessions);
        MaxBytes = Math.Max(1, maxBytes);
    }

    public int MaxSessions { get; }

    public int MaxBytes { get; }

    /// <summary>The file, or null when the list is kept in memory only.</summary>
    public string? Path => _path;

    public bool IsPersistent => _path is not null;

    public int Count => _bodies.Count;

    public IReadOnlyList<string> Sessions => _bodies;

    /// <summary>The outbox of <paramref name="folder"/> with what it already holds; in memory when the folder is null.</summary>
    public static SessionOutbox Open(string? folder, int maxSessions = DefaultMaxSessions, int maxBytes = DefaultMaxBytes)
    {
        var outbox = new SessionOutbox(string.IsNullOrEmpty(folder) ? null : System.IO.Path.Combine(folder, FileName), maxSessions, maxBytes);
        outbox.Load();
        return outbox;
    }

    /// <summary>Keeps a body after the others, dropping the oldest past the bounds, and saves.</summary>
    public void Add(string body)
    {
        var size = Size(body);
        if (size > MaxBytes)
        {
            Log.Warning(Prefix + "A session of " + size + " bytes is larger than the unsent-session store (" + MaxBytes + " bytes); it is dropped");
            return;
        }

        _bodies.Add(body);
        _bytes += size;
        TrimToBounds();
        Save();
    }

    /// <summary>Forgets a body (sent, or refused for good) and saves; false when it was not kept.</summary>
    public bool Remove(string body)
    {
        var at = _bodies.IndexOf(body);
        if (at < 0)
        {
            return false;
        }

        _bytes -= Size(_bodies[at]);
        _bodies.RemoveAt(at);
        Save();
        return true;
    }

    /// <summary>The oldest body not in <paramref name="skip"/>; null when there is none.</summary>
    public string? FirstExcept(IReadOnlySet<string> skip)
    {
        foreach (var body in _bodies)
        {
            if (!skip.Contains(body))
            {
                return body;
            }
        }

        return null;
    }

    private static int Size(string body) => Encoding.UTF8.GetByteCount(body) + 1;

    private void TrimToBounds()
    {
        while (_bodies.Count > MaxSessions || _bytes > MaxBytes)
        {
            var oldest = _bodies[0];
            _bodies.RemoveAt(0);
            _bytes -= Size(oldest);
            Log.Warning(Prefix + "Too many unsent sessions (bound " + MaxSessions + " sessions, " + MaxBytes + " bytes); dropped the oldest, " + AnalyticsManager.SessionKeyOf(oldest));
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        string[] lines;
        try
        {
            lines = File.ReadAllLines(_path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Prefix + "Could not read the unsent sessions in " + _path + ": " + e.Message);
            return;
        }

        var skipped = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                continue;
            }

            if (!IsJsonObject(line))
            {
                skipped++;
                continue;
            }

            _bodies.Add(line);
            _bytes += Size(line);
        }

        if (skipped > 0)
        {
            Log.Warning(Prefix + "Skipped " + skipped + " damaged line(s) of " + _path);
        }

        var before = _bodies.Count;
        TrimToBounds();
        if (skipped > 0 || _bodies.Count != before)
        {
            Save();
        }
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }

        var temporary = _path + ".tmp";
        try
        {
            if (_bodies.Count == 0)
            {
                File.Delete(_path);
                return;
            }

            var directory = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
            {
                foreach (var body in _bodies)
                {
                    writer.Write(body);
                    writer.Write('\n');
                }

                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Prefix + "Could not save the unsent sessions to " + _path + ": " + e.Message + "; they are kept for this run only");
        }
    }
}

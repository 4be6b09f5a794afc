using System.Globalization;
using System.Text;

namespace Hush.Engine;

/// <summary>
/// The log file: one line per message, "2025-01-31T18:04:05.123Z WARN text", flushed as written so
/// the last lines before a crash are there. When a line would take the file past
/// <see cref="MaxBytes"/>, the file becomes "hush.log.1" (replacing the older one) and a new one starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string FileName = "hush.log";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly IClock _clock;
    private FileStream? _stream;
    private long _length;

    public FileLogSink(string path, IClock? clock = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        _clock = clock ?? SystemClock.Instance;
        MaxBytes = maxBytes;
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        OpenFile();
    }

    public string Path { get; }

    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>$XDG_STATE_HOME/hush/hush.log, else ~/.local/state/hush/hush.log.</summary>
    public static string DefaultPath(Func<string, string?>? environment = null) =>
        System.IO.Path.Combine(UserFolders.StateDirectory(environment), FileName);

    /// <summary>The sink, or null (with a warning) when the file cannot be opened: the game runs without it.</summary>
    public static FileLogSink? TryOpen(string path, IClock? clock = null)
    {
        try
        {
            return new FileLogSink(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot write the log file {path}: {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = string.Concat(
            _clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            " ",
            LevelName(level),
            " ",
            message,
            "\n");
        var bytes = s_utf8.GetBytes(line);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            try
            {
                if (_length > 0 && _length + bytes.Length > MaxBytes)
                {
                    Rotate();
                }

                _stream.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a vanished folder: stop writing the file rather than the game.
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(Path, RotatedPath, overwrite: true);
        OpenFile();
    }

    private void OpenFile()
    {
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }
}

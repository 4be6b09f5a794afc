using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>
/// Routes raylib's own warnings and errors into <see cref="Log"/>. Around loads that report their
/// own faults (a damaged font, no sound card) raylib is kept quiet, so each fault is told once.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int MessageBytes = 4096;

    private static int s_quiet;
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
        s_installed = true;
    }

    /// <summary>Silences raylib until the scope is disposed.</summary>
    public static QuietScope Quiet()
    {
        Interlocked.Increment(ref s_quiet);
        return default;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (Volatile.Read(ref s_quiet) > 0 || level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        try
        {
            var message = Format(text, args);
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
#pragma warning disable CA1031 // Nothing may leave a native callback.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>
    /// The message with its arguments, formatted in one pass: the argument list can be read only
    /// once (reading it again, as a measure-then-format pair does, reads past it and can crash), so
    /// a long message (a compiler's log) is cut at 4 KB instead.
    /// </summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }

        var buffer = stackalloc byte[MessageBytes];
        var n = VsnPrintf(buffer, MessageBytes, text, args);
        return n < 0 ? new string(text) : System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, MessageBytes - 1));
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    internal readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref s_quiet);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>
/// Routes raylib's own warnings and errors into <see cref="Log"/>. Around loads that report their
/// own faults (a damaged font, no sound card) raylib is kept quiet, so each fault is told once.
/// </summary>
internal static unsafe class RaylibLog
{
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
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
#pragma warning disable CA1031 // Nothing may leave a native callback.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    internal readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref s_quiet);
    }
}

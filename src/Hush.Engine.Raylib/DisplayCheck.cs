using System.Runtime.InteropServices;

namespace Hush.Engine.RaylibBackend;

/// <summary>
/// Whether a window can be had here. raylib does not survive a display it cannot open (it goes on
/// and crashes), so the X display is opened and closed once before any window is asked for.
/// </summary>
internal static partial class DisplayCheck
{
    private static readonly Lazy<string?> s_problem = new(Find);

    /// <summary>Why no window can be opened, or null when one can (looked at once per process).</summary>
    public static string? Problem => s_problem.Value;

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is unset); under a headless machine run inside xvfb-run"
                : null;
        }

        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"the X display {display} cannot be opened";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 here GLFW cannot use X either; let it say so itself.
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

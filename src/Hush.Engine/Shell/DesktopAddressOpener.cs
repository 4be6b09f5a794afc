using System.ComponentModel;
using System.Diagnostics;

namespace Hush.Engine;

/// <summary>
/// Opens an address in the desktop's browser through xdg-open, started directly with the address
/// as its one argument (no shell). Without a graphical session nothing is started, so no
/// terminal browser takes over the game's terminal.
/// </summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    private readonly Func<string, string?> _environment;

    public DesktopAddressOpener(Func<string, string?>? environment = null) =>
        _environment = environment ?? Environment.GetEnvironmentVariable;

    public bool Open(Uri address)
    {
        if (string.IsNullOrEmpty(_environment("DISPLAY")) && string.IsNullOrEmpty(_environment("WAYLAND_DISPLAY")))
        {
            Log.Warning($"no desktop session to open {address.AbsoluteUri} in");
            return false;
        }

        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            // Not waited for: the browser lives on its own, and the runtime reaps the helper.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"could not open {address.AbsoluteUri}: xdg-open failed: {e.Message}");
            return false;
        }
    }
}

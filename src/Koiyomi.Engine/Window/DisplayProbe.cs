using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Whether a window can be opened at all. The window library does not survive a display it cannot reach,
/// so the app asks first and explains instead of crashing.
/// </summary>
public static partial class DisplayProbe
{
    private static IntPtr _held;
    private static string? _heldName;

    /// <summary>
    /// None when a window can be tried, else why not. A display that refuses a connection is asked again a few
    /// times, a little apart, since a busy X server can turn one away for a moment.
    /// </summary>
    public static string? WhyNoDisplay(int attempts = 1, int pauseMs = 100)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "neither DISPLAY nor WAYLAND_DISPLAY is set" : null;
        try
        {
            for (var i = 1; ; i++)
            {
                if (_held != IntPtr.Zero && _heldName == x11) return null;
                var d = XOpenDisplay(null);
                if (d != IntPtr.Zero)
                {
                    // Kept open for the life of the process: an X server resets when its last client leaves and
                    // turns connections away meanwhile, so closing here (or closing one window before the next
                    // opens) could make the window library's own connection fail.
                    _held = d;
                    _heldName = x11;
                    return null;
                }
                if (i >= attempts) return $"the display {x11} cannot be opened";
                Thread.Sleep(pauseMs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: let the window library try
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

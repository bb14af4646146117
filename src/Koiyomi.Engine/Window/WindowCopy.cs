using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Shows parts of the window's back buffer without swapping it (X11's GLX_MESA_copy_sub_buffer): a frame that
/// changed a line of text sends those pixels to the screen, not the whole window, and the back buffer keeps the
/// rest for the next frame. Where the extension is missing (other systems, other drivers) the window is swapped
/// whole, as before.
/// </summary>
internal static unsafe class WindowCopy
{
    private const string Gl = "libGL.so.1";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Gl)] private static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);

    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    private static delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;
    private static bool _probed;

    /// <summary>Whether parts of the window can be shown on their own; asked once the window's context is current.</summary>
    public static bool Available
    {
        get
        {
            if (_probed) return _copySubBuffer != null;
            _probed = true;
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                var display = glXGetCurrentDisplay();
                if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero) return false;
                var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
                if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return false;
                _copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _copySubBuffer = null;
            }
            Log.Debug(_copySubBuffer != null ? "window: changed parts are shown on their own" : "window: every frame is shown whole");
            return _copySubBuffer != null;
        }
    }

    /// <summary>
    /// Whether the drawable has the size the window library believes: right after a resize it may not yet, and
    /// the X server ends a process that copies outside a drawable.
    /// </summary>
    public static bool Fits(int width, int height)
    {
        if (_copySubBuffer == null) return false;
        var (d, w) = (glXGetCurrentDisplay(), glXGetCurrentDrawable());
        glXQueryDrawable(d, w, GlxWidth, out var dw);
        glXQueryDrawable(d, w, GlxHeight, out var dh);
        return dw == width && dh == height;
    }

    /// <summary>Shows a rectangle of the back buffer (window pixels from the top-left) in a window of this size.</summary>
    public static void Show(PixelRect r, int windowWidth, int windowHeight)
    {
        r = r.Within(new PixelRect(0, 0, windowWidth, windowHeight));
        if (_copySubBuffer == null || r.IsEmpty) return;
        // GL counts rows from the bottom.
        _copySubBuffer(glXGetCurrentDisplay(), glXGetCurrentDrawable(), r.X, windowHeight - r.Bottom, r.W, r.H);
    }
}

using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>A mouse button going down or up, or a wheel notch (buttons 4 and 5 going down), where it happened in the window.</summary>
internal readonly record struct TappedButton(int Button, bool Down, int X, int Y)
{
    public const int Left = 1, Middle = 2, Right = 3, WheelUp = 4, WheelDown = 5;
    public bool IsWheel => Button is WheelUp or WheelDown;
}

/// <summary>
/// Hears every mouse button and wheel event of the window as Xlib reads it from the X server, before the window
/// library turns it into state: the library keeps only whether a button is down now and the last wheel value, so a
/// click that goes down and up between two polls, or two notches read at once, would leave no trace. The hook is
/// Xlib's own (XESetWireToEvent), chained to the conversion it replaces, so the library still sees every event.
/// Also notes when the X server says the window was exposed or changed its size, and lets a resting loop sleep
/// until the server has something to say. Without X11 (other systems, a library that is not there) it stays off
/// and the input is read as state, as before.
/// </summary>
internal static unsafe class X11EventTap
{
    private const string X11 = "libX11.so.6";
    private const int ButtonPress = 4, ButtonRelease = 5, Expose = 12, ConfigureNotify = 22;
    // Offsets in Xlib's XEvent on 64-bit systems: the button event's x, y and button.
    private const int ButtonX = 64, ButtonY = 68, ButtonNumber = 84;
    private const int QueuedAlready = 0;
    private const int MaxHeard = 512;

    [DllImport(X11)] private static extern IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr proc);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XEventsQueued(IntPtr display, int mode);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, nuint count, int timeoutMs);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short Revents; }

    private static readonly object Gate = new();
    private static readonly Queue<TappedButton> Buttons = new();
    private static IntPtr _display;
    // Xlib's own conversions, called first so that the event reaches the window library unchanged.
    private static delegate* unmanaged<IntPtr, byte*, void*, int> _pressConversion, _releaseConversion, _exposeConversion, _configureConversion;
    private static int _windowChanges;

    /// <summary>Whether the events are heard: the window is on X11 and the hook is in place.</summary>
    public static bool Active => _display != IntPtr.Zero;

    /// <summary>
    /// Hooks into the display connection of the window just opened (its GL context is current). Each window has a
    /// connection of its own, so this runs once per window; a failure leaves the tap off.
    /// </summary>
    public static void Install()
    {
        lock (Gate)
        {
            _display = IntPtr.Zero;
            Buttons.Clear();
            _windowChanges = 0;
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                var display = glXGetCurrentDisplay();
                if (display == IntPtr.Zero) return;
                _pressConversion = Hook(display, ButtonPress, &OnButton);
                _releaseConversion = Hook(display, ButtonRelease, &OnButton);
                _exposeConversion = Hook(display, Expose, &OnWindowChange);
                _configureConversion = Hook(display, ConfigureNotify, &OnWindowChange);
                _display = display;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
            {
                Log.Debug($"window: mouse events are read as state only ({e.Message})");
            }
        }
    }

    /// <summary>The window is closing: its connection goes with it.</summary>
    public static void Uninstall()
    {
        lock (Gate)
        {
            _display = IntPtr.Zero;
            Buttons.Clear();
        }
    }

    private static delegate* unmanaged<IntPtr, byte*, void*, int> Hook(IntPtr display, int eventNumber, delegate* unmanaged<IntPtr, byte*, void*, int> proc)
    {
        var previous = XESetWireToEvent(display, eventNumber, (IntPtr)proc);
        // Hooked twice, the conversion to call would be this hook itself, for ever.
        if (previous == (IntPtr)proc) throw new InvalidOperationException("the display's events are already heard");
        return (delegate* unmanaged<IntPtr, byte*, void*, int>)previous;
    }

    [UnmanagedCallersOnly]
    private static int OnButton(IntPtr display, byte* ev, void* wire)
    {
        // The kind is read from the wire: the event to fill in holds nothing yet (the high bit marks a sent event).
        var kind = *(byte*)wire & 0x7f;
        var keep = (kind == ButtonPress ? _pressConversion : _releaseConversion)(display, ev, wire);
        if (keep == 0) return keep;
        var type = *(int*)ev;
        var button = (int)*(uint*)(ev + ButtonNumber);
        // A wheel notch comes as a press and a release of one button: the press is the notch.
        if (type == ButtonRelease && button is TappedButton.WheelUp or TappedButton.WheelDown) return keep;
        lock (Gate)
        {
            // A window whose input nobody reads (a loop stopped for a while) keeps the latest events, not all.
            if (Buttons.Count >= MaxHeard) Buttons.Dequeue();
            Buttons.Enqueue(new TappedButton(button, type == ButtonPress, *(int*)(ev + ButtonX), *(int*)(ev + ButtonY)));
        }
        return keep;
    }

    [UnmanagedCallersOnly]
    private static int OnWindowChange(IntPtr display, byte* ev, void* wire)
    {
        var kind = *(byte*)wire & 0x7f;
        var keep = (kind == Expose ? _exposeConversion : _configureConversion)(display, ev, wire);
        if (keep == 0) return keep;
        lock (Gate) _windowChanges++;
        return keep;
    }

    /// <summary>The oldest button event heard and not yet taken.</summary>
    public static bool TryPeek(out TappedButton e) { lock (Gate) return Buttons.TryPeek(out e); }

    /// <summary>Takes the event <see cref="TryPeek"/> gave.</summary>
    public static void Take() { lock (Gate) Buttons.TryDequeue(out _); }

    /// <summary>Button events heard and not yet taken.</summary>
    public static bool HasButtons { get { lock (Gate) return Buttons.Count > 0; } }

    /// <summary>How many times the server said the window was exposed or configured; counts up for good.</summary>
    public static int WindowChanges { get { lock (Gate) return _windowChanges; } }

    /// <summary>
    /// Sleeps until the X server sends anything (the player moved, clicked, typed; the window changed) or the time is
    /// up. Returns whether something arrived, false when it timed out. The events are left for the window library to read.
    /// </summary>
    public static bool WaitForEvents(TimeSpan timeout)
    {
        var ms = (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds), 0, int.MaxValue);
        if (!Active) { Thread.Sleep(ms); return false; }
        if (HasButtons || XEventsQueued(_display, QueuedAlready) > 0) return true;
        XFlush(_display);
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = 1 /* POLLIN */ };
        return poll(&fd, 1, ms) > 0;
    }
}

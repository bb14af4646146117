using System.Diagnostics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Koiyomi.Engine;

/// <summary>How the window opens. A zero size means "fit the screen": 548 × 972 on a 1080-pixel screen.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Koiyomi";
    /// <summary>The window's class for the desktop (X11 WM_CLASS), which matches it to its menu entry and icon; none keeps the title.</summary>
    public string? ClassName { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;
    public int TargetFps { get; init; } = 60;
    /// <summary>Icon pixels (RGBA rows from the top), or none.</summary>
    public (int width, int height, byte[] rgba)? Icon { get; init; }
    public bool Hidden { get; init; }
    /// <summary>Where the window was last time; used when it still lies on a screen, else the window is centred.</summary>
    public WindowPlacement? Placement { get; init; }
}

/// <summary>
/// Runs a <see cref="GameHost"/> in a real, resizable window. Frames are drawn only when the host has
/// something new; otherwise the loop only reads input and sleeps until the next frame, so a screen that
/// waits for a tap costs almost nothing. The loop ends when the host quits (<see cref="GameHost.Quit"/>), which a
/// close of the window asks for through the input.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    // The window library has one window per process: a second one opened meanwhile (hosts side by side on other
    // threads) waits until the first is closed instead of tearing the library's state.
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);
    private bool _holding;

    public GameWindow(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        // The window library goes on to set up drawing even when it could not reach the display, and then
        // calls into a graphics library that is not there: the process dies. So the display is asked first.
        if (DisplayProbe.WhyNoDisplay(attempts: 5) is { } why)
            throw new InvalidOperationException($"the window could not be opened: {why}");
        if (!OneAtATime.Wait(TimeSpan.FromMinutes(5))) throw new InvalidOperationException("the window could not be opened: another one stays open");
        _holding = true;
        try { Open(); }
        catch
        {
            Release();
            throw;
        }
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        OneAtATime.Release();
    }

    private void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var (w, h) = Options.Width > 0 && Options.Height > 0 ? (Options.Width, Options.Height) : Letterbox.DefaultWindow(0, 0);
        // X11 names the window's class (WM_CLASS) after the title it is created with, and keeps it.
        Raylib.InitWindow(w, h, Options.ClassName ?? Options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        if (Options.ClassName != null) Raylib.SetWindowTitle(Options.Title);
        // Escape is the game's menu key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        if (Options.Width <= 0 || Options.Height <= 0) FitToMonitor(w, h);
        if (Options.Icon is { } icon) SetIcon(icon.width, icon.height, icon.rgba);
        Renderer = new RaylibRenderer();
        X11EventTap.Install();
        Input = new RaylibInput();
        _windowed = ReadWindowed();
        if (Options.Placement is { } p) Place(p);
    }

    /// <summary>
    /// Puts the window at a place it had before, and into full screen if it was; a place that no longer lies on
    /// any screen leaves the window where it is (only full screen is taken).
    /// </summary>
    public void Place(WindowPlacement p)
    {
        if (_fullScreen) ToggleFullScreen();
        if (p.IsReachableOn(Screens()))
        {
            Raylib.SetWindowSize(Math.Max(Options.MinWidth, p.Width), Math.Max(Options.MinHeight, p.Height));
            Raylib.SetWindowPosition(p.X, p.Y);
            _windowed = ReadWindowed();
        }
        if (p.FullScreen) ToggleFullScreen();
    }

    private static IEnumerable<(int x, int y, int w, int h)> Screens()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    private bool _fullScreen;
    /// <summary>The window's place when it last was not full screen.</summary>
    private (int x, int y, int w, int h) _windowed;

    private static (int x, int y, int w, int h) ReadWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool IsFullScreen => _fullScreen;

    /// <summary>Where the window is now; in full screen, the place it goes back to.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!_fullScreen && Raylib.IsWindowReady() && !Raylib.IsWindowMinimized()) _windowed = ReadWindowed();
            return new WindowPlacement(_windowed.x, _windowed.y, _windowed.w, _windowed.h, _fullScreen);
        }
    }

    public WindowOptions Options { get; }
    public RaylibRenderer Renderer { get; private set; } = null!;
    public RaylibInput Input { get; private set; } = null!;

    /// <summary>Raised once, when <see cref="Run"/> has presented the window's first frame: the moment start-up is measured to.</summary>
    public event Action? FirstFrameShown;

    public int FramesDrawn { get; private set; }
    public int FramesIdle { get; private set; }

    /// <summary>A host that draws into this window and reads its input.</summary>
    public GameHost CreateHost()
    {
        var host = new GameHost(new RealClock(), Renderer, Input) { TargetFrameRate = Options.TargetFps };
        // A window that was covered or minimised may have lost its picture: it is drawn again when it comes back.
        host.FocusGained += () => RedrawWindow(host);
        host.Restored += () => RedrawWindow(host);
        return host;
    }

    private static void FitToMonitor(int w, int h)
    {
        var m = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(m); var mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var (fw, fh) = Letterbox.DefaultWindow(mw, mh);
        if ((fw, fh) != (w, h))
        {
            (w, h) = (fw, fh);
            Raylib.SetWindowSize(w, h);
        }
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    public void SetIcon(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) { Log.Error("window icon ignored: bad pixel data"); return; }
        fixed (byte* p = rgba)
        {
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    public void ToggleFullScreen()
    {
        if (!_fullScreen) _windowed = ReadWindowed();
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
    }

    /// <summary>
    /// Runs until the host quits (the window closed, or the game asked), until <paramref name="until"/> says so (a
    /// tool that watches the game for a moment), or for at most the given seconds.
    /// </summary>
    public void Run(GameHost host, double maxSeconds = double.PositiveInfinity, Func<bool>? until = null)
    {
        var frame = 1.0 / Math.Max(1, host.TargetFrameRate > 0 ? host.TargetFrameRate : Options.TargetFps);
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (!host.QuitRequested && until?.Invoke() != true && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            var drew = false;
            if (StepsNow(host, clock.Elapsed.TotalSeconds - _steppedAt))
            {
                _steppedAt = clock.Elapsed.TotalSeconds;
                drew = host.Step();
                _quietFrames = drew ? 0 : _quietFrames + 1;
                // The screen has settled: what loading it left behind can go back to the system.
                if (_quietFrames == QuietFrames)
                {
                    Renderer.ReleaseLayer();
                    ProcessMemory.TidyIfGrown();
                }
            }
            if (drew) FramesDrawn++; else FramesIdle++;
            if (drew && _wholeFramesOwed > 0 && --_wholeFramesOwed > 0) ShowWholeNext(host);
            if (drew && FramesDrawn == 1) ShowedFirstFrame();
            if (Input.FullscreenToggleRequested) { ToggleFullScreen(); RedrawWindow(host); }
            // Drawing polls events on its own; a skipped frame must do it by hand, exactly once.
            if (!drew) Input.PumpEvents();
            if (Raylib.IsWindowResized() || X11EventTap.WindowChanges != _windowChangesSeen) RedrawWindow(host);
            // Asking the window's place is a round trip to the display: twice a second is enough to know it when the
            // window is minimised or closed and can no longer be asked.
            if (!_fullScreen && !Input.IsMinimized && ++_placeTick % 30 == 0) _windowed = ReadWindowed();

            // Resting, the window is asked for input every third frame, or at once when the display sends anything.
            next += Resting ? frame * RestPoll : frame;
            // ... but a routine's timed wait that ends sooner wakes it then.
            if (Resting) next = Math.Min(next, Math.Max(clock.Elapsed.TotalSeconds, _steppedAt + host.Routines.NextTimedWake - host.Time));
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0 && Resting)
            {
                if (X11EventTap.WaitForEvents(TimeSpan.FromSeconds(wait)))
                {
                    // Woken: what woke it is read now, so that the next frame steps on it.
                    Input.PumpEvents();
                    next = clock.Elapsed.TotalSeconds;
                }
            }
            else if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -frame) next = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
        }
    }

    /// <summary>Frames in a row that drew nothing; from <see cref="QuietFrames"/> on, the host rests.</summary>
    private int _quietFrames;
    private int _placeTick;
    private int _restTick;
    /// <summary>When the host was last stepped, on the loop's own clock.</summary>
    private double _steppedAt;

    /// <summary>After this many frames with nothing drawn (a second), a waiting screen is stepped less often.</summary>
    public const int QuietFrames = 60;
    /// <summary>While resting, the window is polled every this many frames (20 a second): each poll is a wake-up and a
    /// round trip to the display, most of what a waiting screen costs...</summary>
    public const int RestPoll = 3;
    /// <summary>... and the host stepped on every this many polls (10 a second), and at once on any input.</summary>
    public const int RestStride = 2;

    private bool Resting => _quietFrames >= QuietFrames;

    /// <summary>
    /// Whether the host is stepped this frame. A screen that waits for the player changes nothing frame after frame,
    /// yet stepping it (updating every component, reading every key) costs more than anything else it does then; so
    /// after a quiet second it is stepped a few times a second, and at once when the player does anything, something
    /// is posted to it, it asks to be drawn or one of its routines' timed waits is over, so timers end on time.
    /// </summary>
    private bool StepsNow(GameHost host, double sinceStep)
    {
        if (_quietFrames < QuietFrames || host.Dirty || host.HasPosted || ++_restTick % RestStride == 0) return true;
        if (host.Routines.NextTimedWake - host.Time <= sinceStep) return true;
        if (!Input.SomethingHappened()) return false;
        _quietFrames = 0;
        return true;
    }

    /// <summary>Frames still to show the whole window after it lost its picture or changed its size.</summary>
    private int _wholeFramesOwed;
    /// <summary>The display's count of exposures and size changes when the window last took them up.</summary>
    private int _windowChangesSeen;

    /// <summary>
    /// The window lost its picture or changed its size: the next two frames show the whole canvas again. Two, since
    /// the graphics driver may take up the new size only as it shows the first, which it then shows at the old one:
    /// the old top-left corner in a full screen, a large window mostly black.
    /// </summary>
    private void RedrawWindow(GameHost host)
    {
        _windowChangesSeen = X11EventTap.WindowChanges;
        _wholeFramesOwed = 2;
        ShowWholeNext(host);
    }

    private void ShowWholeNext(GameHost host)
    {
        Renderer.InvalidateWindow();
        host.Dirty = true;
    }

    private void ShowedFirstFrame()
    {
        try { FirstFrameShown?.Invoke(); }
        catch (Exception e) { Log.Error($"window first frame handler failed: {e}"); }
    }

    public void Dispose()
    {
        try
        {
            Renderer.Dispose();
            X11EventTap.Uninstall();
            // The window library keeps full screen as a flag of its own past the window: the next window would
            // start believing it is in full screen, and its first F11 would only leave it.
            if (_fullScreen && Raylib.IsWindowReady()) ToggleFullScreen();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
        finally { Release(); }
    }
}

using System.Numerics;
using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;

namespace Koiyomi.Engine;

/// <summary>
/// Reads the window's mouse and keyboard once per frame. Pointer positions go through the letterbox into
/// canvas units. Alt+Enter and F11 are taken for full screen: Enter pressed with Alt is not passed on.
/// Keys come from the window library's queue and mouse buttons from every event the window heard
/// (<see cref="X11EventTap"/>), so that nothing pressed between two polls is lost.
/// </summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key key, KeyboardKey[] raylib)[] KeyMap =
    {
        (Key.Space, new[] { KeyboardKey.Space }),
        (Key.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (Key.Escape, new[] { KeyboardKey.Escape }),
        (Key.F11, new[] { KeyboardKey.F11 }),
        (Key.AltLeft, new[] { KeyboardKey.LeftAlt }),
        (Key.AltRight, new[] { KeyboardKey.RightAlt }),
        (Key.G, new[] { KeyboardKey.G }),
        (Key.Up, new[] { KeyboardKey.Up }),
        (Key.Down, new[] { KeyboardKey.Down }),
        (Key.Left, new[] { KeyboardKey.Left }),
        (Key.Right, new[] { KeyboardKey.Right }),
        (Key.Backspace, new[] { KeyboardKey.Backspace }),
        (Key.Tab, new[] { KeyboardKey.Tab }),
        (Key.ShiftLeft, new[] { KeyboardKey.LeftShift }),
        (Key.ShiftRight, new[] { KeyboardKey.RightShift }),
        (Key.Digit1, new[] { KeyboardKey.One, KeyboardKey.Kp1 }),
        (Key.Digit2, new[] { KeyboardKey.Two, KeyboardKey.Kp2 }),
        (Key.Digit3, new[] { KeyboardKey.Three, KeyboardKey.Kp3 }),
        (Key.Digit4, new[] { KeyboardKey.Four, KeyboardKey.Kp4 }),
        (Key.Digit5, new[] { KeyboardKey.Five, KeyboardKey.Kp5 }),
        (Key.Digit6, new[] { KeyboardKey.Six, KeyboardKey.Kp6 }),
        (Key.Digit7, new[] { KeyboardKey.Seven, KeyboardKey.Kp7 }),
        (Key.Digit8, new[] { KeyboardKey.Eight, KeyboardKey.Kp8 }),
        (Key.Digit9, new[] { KeyboardKey.Nine, KeyboardKey.Kp9 }),
        (Key.H, new[] { KeyboardKey.H }),
        (Key.ControlLeft, new[] { KeyboardKey.LeftControl }),
        (Key.ControlRight, new[] { KeyboardKey.RightControl }),
        (Key.C, new[] { KeyboardKey.C }),
        (Key.PageUp, new[] { KeyboardKey.PageUp }),
        (Key.PageDown, new[] { KeyboardKey.PageDown }),
        (Key.F5, new[] { KeyboardKey.F5 }),
    };

    private readonly HashSet<Key> _down = new(), _went = new();
    private readonly HashSet<KeyboardKey> _queued = new();
    // Keys taken from the window library's queue before the frame's poll asked for them.
    private readonly List<KeyboardKey> _early = new();
    private static readonly RlMouse[] Buttons = { RlMouse.Left, RlMouse.Right, RlMouse.Middle };
    private readonly bool[] _mDown = new bool[3], _mWentDown = new bool[3], _mWentUp = new bool[3];

    public Vector2 PointerCanvas { get; private set; }
    public Vector2 PointerViewport { get; private set; }
    /// <summary>The pointer in window pixels (top-left origin).</summary>
    public Vector2 PointerWindow { get; private set; }
    public float WheelDelta { get; private set; }
    public bool CloseRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsMinimized { get; private set; }
    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Poll()
    {
        var lb = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PointerWindow = Raylib.GetMousePosition();
        if (X11EventTap.Active) TakeHeardButtons(); else ReadButtonStates();
        PointerCanvas = lb.WindowToCanvas(PointerWindow);
        PointerViewport = lb.WindowToViewport(PointerWindow);
        _down.Clear(); _went.Clear();
        // A key pressed and released between two polls leaves no trace in the key states, only in the queue.
        _queued.Clear();
        _queued.UnionWith(_early);
        _early.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        // Plain loops: this runs every frame, and a lambda capturing the queue would be a new object per key.
        foreach (var (key, codes) in KeyMap)
            foreach (var c in codes)
            {
                if (Raylib.IsKeyDown(c)) _down.Add(key);
                if (Raylib.IsKeyPressed(c) || _queued.Contains(c)) _went.Add(key);
            }
        var alt = _down.Contains(Key.AltLeft) || _down.Contains(Key.AltRight) || _went.Contains(Key.AltLeft) || _went.Contains(Key.AltRight);
        FullscreenToggleRequested = _went.Contains(Key.F11) || (alt && _went.Contains(Key.Enter));
        if (alt) _went.Remove(Key.Enter);
        CloseRequested = Raylib.WindowShouldClose();
        HasFocus = Raylib.IsWindowFocused();
        IsMinimized = Raylib.IsWindowMinimized();
    }

    /// <summary>The buttons and wheel as the window library keeps them: a change between two polls may be missed.</summary>
    private void ReadButtonStates()
    {
        WheelDelta = Raylib.GetMouseWheelMove();
        for (var i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            _mDown[i] = Raylib.IsMouseButtonDown(b);
            _mWentDown[i] = Raylib.IsMouseButtonPressed(b);
            _mWentUp[i] = Raylib.IsMouseButtonReleased(b);
        }
    }

    /// <summary>
    /// The buttons and wheel from every event the window heard since the last poll, in order. A button changes at
    /// most once a frame: a click that went down and up between two polls is down for this frame and up on the
    /// next, as a slower click is. The pointer is taken where the button changed, not where it has moved on to.
    /// </summary>
    private void TakeHeardButtons()
    {
        Array.Clear(_mWentDown);
        Array.Clear(_mWentUp);
        var wheel = 0f;
        while (X11EventTap.TryPeek(out var e))
        {
            if (e.IsWheel) wheel += e.Button == TappedButton.WheelUp ? 1f : -1f;
            else if (ButtonIndex(e.Button) is var i and >= 0)
            {
                if (_mWentDown[i] || _mWentUp[i]) break;
                _mDown[i] = e.Down;
                (e.Down ? _mWentDown : _mWentUp)[i] = true;
                PointerWindow = new Vector2(e.X, e.Y);
            }
            X11EventTap.Take();
        }
        WheelDelta = wheel;
    }

    /// <summary>The place of an X11 button in <see cref="Buttons"/>; -1 for the buttons the game has no use for.</summary>
    private static int ButtonIndex(int x11Button) => x11Button switch
    {
        TappedButton.Left => (int)MouseButton.Left,
        TappedButton.Right => (int)MouseButton.Right,
        TappedButton.Middle => (int)MouseButton.Middle,
        _ => -1,
    };

    /// <summary>
    /// Lets the window library read what the window was sent, on a frame that does not draw (drawing reads it on
    /// its own). What the library forgets at each read is kept for the next <see cref="Poll"/>: the keys pressed.
    /// </summary>
    public void PumpEvents()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _early.Add((KeyboardKey)k);
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// Whether the player did anything the window has heard of since the last frame: moved, pressed or released the
    /// mouse, turned its wheel, pressed a key or holds one, or the window's focus or state changed. Cheap enough to ask
    /// on frames that step nothing else; the keys it takes from the queue are kept for the next <see cref="Poll"/>.
    /// </summary>
    public bool SomethingHappened()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _early.Add((KeyboardKey)k);
        if (_early.Count > 0 || X11EventTap.HasButtons || Raylib.GetMousePosition() != PointerWindow || Raylib.GetMouseWheelMove() != 0f) return true;
        foreach (var b in Buttons)
            if (Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonReleased(b)) return true;
        foreach (var (_, codes) in KeyMap)
            foreach (var c in codes)
                if (Raylib.IsKeyDown(c)) return true;
        return Raylib.IsWindowFocused() != HasFocus || Raylib.IsWindowMinimized() != IsMinimized || Raylib.WindowShouldClose();
    }

    public bool IsDown(MouseButton b) => _mDown[(int)b];
    public bool WentDown(MouseButton b) => _mWentDown[(int)b];
    public bool WentUp(MouseButton b) => _mWentUp[(int)b];
    public bool KeyWentDown(Key k) => _went.Contains(k);
    public bool KeyIsDown(Key k) => _down.Contains(k);
    public void ConsumeKey(Key k) => _went.Remove(k);
}

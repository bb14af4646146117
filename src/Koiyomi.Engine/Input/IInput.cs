using System.Numerics;

namespace Koiyomi.Engine;

public enum Key
{
    None, Space, Enter, Escape, F11, AltLeft, AltRight, G, Up, Down, Left, Right, Backspace, Tab, ShiftLeft, ShiftRight,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, H, ControlLeft, ControlRight,
    C, PageUp, PageDown, F5,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>Pointer and keyboard state for one frame. Pointer positions are canvas units (y up, centre origin).</summary>
public interface IInput
{
    void Poll();
    Vector2 PointerCanvas { get; }
    /// <summary>The pointer's position on the window in 0..1 viewport coordinates (y up).</summary>
    Vector2 PointerViewport { get; }
    bool IsDown(MouseButton b);
    bool WentDown(MouseButton b);
    bool WentUp(MouseButton b);
    float WheelDelta { get; }
    bool KeyWentDown(Key k);
    bool KeyIsDown(Key k);
    /// <summary>Takes a key press of this frame away, so that what reads keys later does not act on it twice.</summary>
    void ConsumeKey(Key k);
    bool CloseRequested { get; }
    bool HasFocus { get; }
    bool IsMinimized { get; }
}

/// <summary>Input fed by code: headless runs and tests.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<MouseButton> _down = new(), _wentDown = new(), _wentUp = new();
    private readonly HashSet<Key> _keysDown = new(), _keysWent = new();
    private readonly Queue<Action<ScriptedInput>> _next = new();

    public Vector2 PointerCanvas { get; set; }
    public Vector2 PointerViewport => new(PointerCanvas.X / Canvas.Width + 0.5f, PointerCanvas.Y / Canvas.Height + 0.5f);
    public float WheelDelta { get; private set; }
    public bool CloseRequested { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool IsMinimized { get; set; }
    private float _pendingWheel;

    public void Poll()
    {
        _wentDown.Clear(); _wentUp.Clear(); _keysWent.Clear();
        WheelDelta = _pendingWheel; _pendingWheel = 0;
        if (_next.Count > 0) _next.Dequeue()(this);
    }

    /// <summary>Queues a click (down this frame, up the next) at a canvas point.</summary>
    public void Click(Vector2 canvasPoint, MouseButton b = MouseButton.Left)
    {
        _next.Enqueue(i => { i.PointerCanvas = canvasPoint; i._down.Add(b); i._wentDown.Add(b); });
        _next.Enqueue(i => { i._down.Remove(b); i._wentUp.Add(b); });
    }

    public void Press(Key k)
    {
        _next.Enqueue(i => { i._keysDown.Add(k); i._keysWent.Add(k); });
        _next.Enqueue(i => i._keysDown.Remove(k));
    }

    /// <summary>Queues a key pressed while another is held (Shift+Tab).</summary>
    public void Press(Key k, Key held)
    {
        _next.Enqueue(i => { i._keysDown.Add(held); i._keysDown.Add(k); i._keysWent.Add(k); });
        _next.Enqueue(i => { i._keysDown.Remove(k); i._keysDown.Remove(held); });
    }

    /// <summary>Queues a key going down (held from then on) or coming up.</summary>
    public void Hold(Key k, bool down) =>
        _next.Enqueue(i => { if (down) { i._keysDown.Add(k); i._keysWent.Add(k); } else i._keysDown.Remove(k); });

    public void Wheel(float delta) => _pendingWheel += delta;

    public void Queue(Action<ScriptedInput> a) => _next.Enqueue(a);
    public void SetDown(MouseButton b, bool down) { if (down) { _down.Add(b); _wentDown.Add(b); } else { _down.Remove(b); _wentUp.Add(b); } }

    public bool IsDown(MouseButton b) => _down.Contains(b);
    public bool WentDown(MouseButton b) => _wentDown.Contains(b);
    public bool WentUp(MouseButton b) => _wentUp.Contains(b);
    public bool KeyWentDown(Key k) => _keysWent.Contains(k);
    public bool KeyIsDown(Key k) => _keysDown.Contains(k);
    public void ConsumeKey(Key k) => _keysWent.Remove(k);
}

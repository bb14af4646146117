using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Touch queries. A desktop has no touch screen, so the primary mouse button stands in for touch 0.
/// </summary>
public static class MultiPlatformTouchUtils
{
    /// <summary>The last touch position read, the running host's.</summary>
    public static Vector3 TouchPosition
    {
        get => Game.State.Part<Positions>().Touch;
        set => Game.State.Part<Positions>().Touch = value;
    }

    /// <summary>Where the previous movement query left off, the running host's.</summary>
    public static Vector3 PreviousPosition
    {
        get => Game.State.Part<Positions>().Previous;
        set => Game.State.Part<Positions>().Previous = value;
    }

    private sealed class Positions
    {
        public Vector3 Touch, Previous;
    }

    private static IInput? Input => Game.Current?.Input;

    private static bool MouseInvolved(IInput i) =>
        i.IsDown(MouseButton.Left) || i.WentDown(MouseButton.Left) || i.WentUp(MouseButton.Left);

    /// <summary>1 while the button is held and in the frames it goes down or up, else 0.</summary>
    public static int touchCount => Input is { } i && MouseInvolved(i) ? 1 : 0;

    public static TouchInfo GetTouch(int i)
    {
        if (i < 0 || i >= touchCount || Input is not { } input) return TouchInfo.None;
        if (input.WentDown(MouseButton.Left)) return TouchInfo.Began;
        if (input.WentUp(MouseButton.Left)) return TouchInfo.Ended;
        return input.IsDown(MouseButton.Left) ? TouchInfo.Moved : TouchInfo.None;
    }

    public static Vector3 GetTouchPosition(int i)
    {
        if (GetTouch(i) == TouchInfo.None) return Vector3.Zero;
        var p = Tools.touchPos();
        return TouchPosition = new Vector3(p, 0);
    }

    /// <summary>The movement since the previous call, kept through <see cref="PreviousPosition"/>.</summary>
    public static Vector3 GetDeltaPosition(int i)
    {
        if (GetTouch(i) == TouchInfo.None) return Vector3.Zero;
        var now = new Vector3(Tools.touchPos(), 0);
        var delta = now - PreviousPosition;
        PreviousPosition = now;
        return delta;
    }

    public static int getFingerId(int i) => GetTouch(i) == TouchInfo.None ? 0 : 1;

    /// <summary>The touch turned into world coordinates by the camera's screen-to-world mapping.</summary>
    public static Vector3 GetTouchWorldPosition(Func<Vector3, Vector3> camera, int i) => camera(GetTouchPosition(i));
}

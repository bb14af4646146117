namespace Koiyomi.Engine;

/// <summary>Where the window lies on the desktop (screen pixels, its client area) and whether it fills the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>How much of the window's top must lie on a screen for the player to reach it and drag it.</summary>
    public const int GrabWidth = 120, GrabHeight = 40;

    /// <summary>
    /// True when a strip along the window's top lies on one of the screens (x, y, width, height), so that the
    /// window can be seen and moved; a place left from a screen that is gone is not.
    /// </summary>
    public bool IsReachableOn(IEnumerable<(int x, int y, int w, int h)> screens)
    {
        if (Width <= 0 || Height <= 0) return false;
        foreach (var (sx, sy, sw, sh) in screens)
        {
            var w = Math.Min(X + Width, sx + sw) - Math.Max(X, sx);
            var h = Math.Min(Y + GrabHeight, sy + sh) - Math.Max(Y, sy);
            if (w >= Math.Min(GrabWidth, Width) && h >= Math.Min(GrabHeight, Height) && Y >= sy) return true;
        }
        return false;
    }
}

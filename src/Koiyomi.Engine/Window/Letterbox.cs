using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Where the canvas sits in a window of the given size: as large as fits with its proportions kept,
/// centred, bars on the two other sides. Window coordinates are pixels from the top-left.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight)
    {
        WindowWidth = MathF.Max(1, windowWidth);
        WindowHeight = MathF.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / Canvas.Width, WindowHeight / Canvas.Height);
        Width = Canvas.Width * Scale;
        Height = Canvas.Height * Scale;
        // Whole pixels, so the canvas edges are crisp and the mapping matches what is drawn.
        OffsetX = MathF.Floor((WindowWidth - Width) / 2f);
        OffsetY = MathF.Floor((WindowHeight - Height) / 2f);
    }

    public float WindowWidth { get; }
    public float WindowHeight { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    public float Width { get; }
    public float Height { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>Window pixel to canvas units (y up, origin at the canvas centre).</summary>
    public Vector2 WindowToCanvas(Vector2 w) =>
        new((w.X - OffsetX) / Scale - Canvas.Width / 2f, Canvas.Height / 2f - (w.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 c) =>
        new(OffsetX + (c.X + Canvas.Width / 2f) * Scale, OffsetY + (Canvas.Height / 2f - c.Y) * Scale);

    /// <summary>Window pixel to 0..1 across the canvas (y up); outside the canvas goes beyond 0..1.</summary>
    public Vector2 WindowToViewport(Vector2 w)
    {
        var c = WindowToCanvas(w);
        return new Vector2(c.X / Canvas.Width + 0.5f, c.Y / Canvas.Height + 0.5f);
    }

    /// <summary>The tallest window the game opens with, when the screen leaves room for it.</summary>
    public const int DefaultMaxHeight = 1022;

    /// <summary>
    /// The size the window opens with on a screen of this size (zero when unknown): at most
    /// <see cref="DefaultMaxHeight"/> high, and a tenth of the screen's height left for the title bar and the
    /// desktop's panels, so that a 1080-pixel screen shows the whole window.
    /// </summary>
    public static (int width, int height) DefaultWindow(int screenWidth, int screenHeight) =>
        screenWidth > 0 && screenHeight > 0
            ? FitWindow(screenWidth, Math.Min(DefaultMaxHeight, (int)(screenHeight * 0.9f)))
            : FitWindow(4096, DefaultMaxHeight);

    /// <summary>The largest window of the canvas's proportions that fits the given height (and width, if known).</summary>
    public static (int width, int height) FitWindow(int maxWidth, int maxHeight)
    {
        var s = MathF.Min(maxWidth / Canvas.Width, maxHeight / Canvas.Height);
        return ((int)MathF.Round(Canvas.Width * s), (int)MathF.Round(Canvas.Height * s));
    }
}

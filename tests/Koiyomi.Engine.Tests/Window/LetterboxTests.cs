/*
 * Checks the mapping between window pixels and a 640 × 1136 canvas that keeps its proportions, and
 * the choice of window sizes that suit it. Window y runs down from the top, while canvas and
 * viewport y run up. The canvas has its origin in the middle, the viewport runs from (0, 0) at the
 * bottom left to (1, 1).
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(640, 1136, 0, 0, 1f)]        // exact fit
    [InlineData(1280, 1136, 320, 0, 1f)]     // wide window: bars left and right
    [InlineData(576, 1200, 0, 88, 0.9f)]     // tall window: bars above and below
    [InlineData(320, 568, 0, 0, 0.5f)]
    public void Canvas_fills_the_window_as_far_as_its_proportions_allow(int w, int h, float ox, float oy, float scale)
    {
        // The scale is the smaller of w / 640 and h / 1136. For 576 × 1200 these are 0.9 and about
        // 1.06, so the width decides and the spare height is split between the bars.
        var lb = new Letterbox(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 1);
        Assert.Equal(oy, lb.OffsetY, 1);

        var centre = new Vector2(lb.OffsetX + lb.Width / 2, lb.OffsetY + lb.Height / 2);
        AssertNear(Vector2.Zero, lb.WindowToCanvas(centre));
        AssertNear(new Vector2(0.5f, 0.5f), lb.WindowToViewport(centre));

        // The canvas's top-left pixel corner is (-320, 568); its bottom-right is (320, -568).
        var tl = lb.WindowToCanvas(new Vector2(lb.OffsetX, lb.OffsetY));
        var br = lb.WindowToCanvas(new Vector2(lb.OffsetX + lb.Width, lb.OffsetY + lb.Height));
        Assert.Equal(-320f, tl.X, 2); Assert.Equal(568f, tl.Y, 2);
        Assert.Equal(320f, br.X, 2); Assert.Equal(-568f, br.Y, 2);
        // The lower left window corner is the viewport's zero point, which shows that y is flipped
        // here too.
        AssertNear(Vector2.Zero, lb.WindowToViewport(new Vector2(lb.OffsetX, lb.OffsetY + lb.Height)));

        // Uneven and of mixed sign, so swapped axes or a lost sign would show after the round
        // trip.
        var p = new Vector2(123, -45);
        Assert.Equal(p.X, lb.WindowToCanvas(lb.CanvasToWindow(p)).X, 3);
        Assert.Equal(p.Y, lb.WindowToCanvas(lb.CanvasToWindow(p)).Y, 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Pointer_on_a_bar_lies_outside_the_canvas()
    {
        var lb = new Letterbox(1280, 1136);
        // Results are not clamped: x = 10 maps to 10 - 320 - 320 = -630, and that is how a pointer
        // on a bar can be told apart.
        Assert.True(lb.WindowToCanvas(new Vector2(10, 500)).X < -320);
        Assert.True(lb.WindowToViewport(new Vector2(1270, 500)).X > 1);
    }

    /// <summary>
    /// The tighter side decides and the other is rounded: 720 × 640 / 1136 is about 405.6, so 406.
    /// </summary>
    [Theory]
    [InlineData(4096, 1022, 576, 1022)]
    [InlineData(4096, 720, 406, 720)]
    [InlineData(320, 4096, 320, 568)]
    public void Window_fitting_a_screen_keeps_the_canvas_proportions(int maxW, int maxH, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.FitWindow(maxW, maxH));
    }

    /// <summary>
    /// Height is nine tenths of the screen, at most 1022: 1080 gives 972 and a width of 548. Width
    /// gets no such margin, so a 480 screen is used in full.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 548, 972)]    // room left for a title bar and a panel
    [InlineData(2560, 1440, 576, 1022)]   // never taller than the default
    [InlineData(1366, 768, 389, 691)]
    [InlineData(480, 1920, 480, 852)]     // a narrow screen limits the width
    [InlineData(0, 0, 576, 1022)]         // no screen known
    public void The_opening_window_fits_the_screen_with_room_to_spare(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.DefaultWindow(screenW, screenH));
    }

    [Fact]
    public void Degenerate_window_size_does_not_divide_by_zero()
    {
        // A window can report zero size, for instance while minimised; the mapping must still give
        // a finite number.
        var lb = new Letterbox(0, 0);
        Assert.True(float.IsFinite(lb.WindowToCanvas(Vector2.Zero).X));
    }
}

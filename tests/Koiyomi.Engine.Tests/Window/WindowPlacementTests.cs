namespace Koiyomi.Engine.Tests.Window;

[Collection(WindowTests.Name)]
public class WindowPlacementTests
{
    private static readonly (int x, int y, int w, int h)[] OneScreen = { (0, 0, 1920, 1080) };
    private static readonly (int x, int y, int w, int h)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 50, 548, 972, 1, true)]
    [InlineData(1800, 50, 548, 972, 1, true)]     // most of it off to the right, but its top can still be grabbed
    [InlineData(1850, 50, 548, 972, 1, false)]    // only a sliver is left on the screen
    [InlineData(100, -30, 548, 972, 1, false)]    // its top is above the screen
    [InlineData(100, 1060, 548, 972, 1, false)]   // below the screen
    [InlineData(2200, 100, 548, 972, 1, false)]   // on a screen that is no longer there
    [InlineData(2200, 100, 548, 972, 2, true)]
    [InlineData(100, 50, 0, 972, 1, false)]
    public void A_remembered_place_is_used_only_where_the_window_can_be_reached(int x, int y, int w, int h, int screens, bool reachable)
    {
        var p = new WindowPlacement(x, y, w, h, false);
        Assert.Equal(reachable, p.IsReachableOn(screens == 1 ? OneScreen : TwoScreens));
    }

    [SkippableFact]
    public void A_real_window_opens_at_its_remembered_place_or_centred_when_that_is_off_screen()
    {
        Needs.Display();

        var kept = new WindowPlacement(130, 90, 400, 711, false);
        using (var win = new GameWindow(new WindowOptions { Title = "Koiyomi placement test", Placement = kept }))
        {
            Assert.Equal(kept, win.Placement);
            win.ToggleFullScreen();
            // In full screen the window still knows where it goes back to.
            Assert.Equal(kept with { FullScreen = true }, win.Placement);
            win.ToggleFullScreen();
        }
        using (var win = new GameWindow(new WindowOptions { Title = "Koiyomi placement test", Placement = kept with { X = 20000, Y = 20000 } }))
        {
            var p = win.Placement;
            var m = Raylib_cs.Raylib.GetCurrentMonitor();
            var screen = (0, 0, Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m));
            Assert.True(p.IsReachableOn(new[] { screen }), $"the window opened at {p}");
        }
    }
}

/*
 * Runs the real window, its host and its renderer together and checks what only they can show:
 * captured pixels, timing, full screen, keys and a refused display. A typical test opens a window,
 * creates its host, adds nodes to the persistent scene, then either steps the host once and reads
 * a screenshot or lets the window run for a limited time. The canvas is 640 by 1136 with its
 * centre at zero and Y up, whatever the window's size, and the rectangles are given in it. Sizes
 * are read from Raylib, and key presses come from xdotool.
 */
namespace Koiyomi.Engine.Tests.Window;

/// <summary>Opens a real window; needs a display (the test script starts a virtual one).</summary>
[Collection(WindowTests.Name)]
public class RealWindowTests
{
    private static readonly Color Cream = Color.FromBytes(255, 246, 235);
    private static readonly Color Pink = Color.FromBytes(240, 150, 170);

    /// <summary>
    /// Red climbs from 0 to 255 from left to right while blue falls from 255 to 0, so a mirrored
    /// picture can be told from a right one. The width must be at least 2, since the steps are
    /// divided by w - 1.
    /// </summary>
    private static Texture Gradient(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            px[i] = (byte)(x * 255 / (w - 1)); px[i + 1] = 120; px[i + 2] = (byte)(255 - x * 255 / (w - 1)); px[i + 3] = 255;
        }
        return new Texture(w, h, px, "gradient");
    }

    /// <summary>
    /// The default tolerance of 0.03 is between 7 and 8 steps of 255, room for rounding and
    /// blending. Alpha is compared too, so a canvas left see-through fails.
    /// </summary>
    private static void Near(Color expected, Color actual, float tol = 0.03f)
    {
        Assert.InRange(actual.R, expected.R - tol, expected.R + tol);
        Assert.InRange(actual.G, expected.G - tol, expected.G + tol);
        Assert.InRange(actual.B, expected.B - tol, expected.B + tol);
        Assert.InRange(actual.A, expected.A - tol, expected.A + tol);
    }

    [SkippableFact]
    public void Window_draws_images_that_the_capture_shows_at_canvas_size()
    {
        Needs.Display();

        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi window test", Width = 360, Height = 700 });
        using var host = win.CreateHost();
        host.Drawer.ClearColor = Cream;
        var root = Game.Scenes.Persistent.AddRoot(new Node("root")).Stretch();
        var panel = root.AddChild(new Node("panel").Place(0, 250, 400, 300)).AddComponent<Image>();
        panel.Color = Pink;
        panel.CornerRadius = 40;
        var pic = root.AddChild(new Node("pic").Place(0, -250, 400, 200)).AddComponent<Image>();
        pic.Sprite = Sprite.Whole(Gradient(64, 16));
        var faded = root.AddChild(new Node("faded").Place(0, 0, 200, 100));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        faded.AddChild(new Node("fill").Stretch()).AddComponent<Image>().Color = Color.Black;

        Assert.True(host.Step());
        Assert.False(host.Step()); // nothing changed: nothing drawn

        var shot = Screenshot.Take(win.Renderer);
        Assert.NotNull(shot);
        // The window is 360 by 700, yet the capture has the canvas's size.
        Assert.Equal((640, 1136), (shot!.Width, shot.Height));
        Assert.False(shot.IsOneColour());
        Near(Cream, shot.MeanColour(new RectF(-300, 450, 40, 40)));
        Near(Pink, shot.MeanColour(new RectF(-100, 200, 200, 100)));
        // Rounded corner: the very corner of the panel's rectangle shows the background.
        Near(Cream, shot.MeanColour(new RectF(-200, 397, 3, 3)), 0.06f);
        // The picture spans x -200 to 200. The left strip lies about 5% in, where blue is near
        // 0.95, the right one about 95% in, where it is near 0.05, so the difference should be
        // about 0.9.
        Assert.True(shot.MeanColour(new RectF(-190, -300, 20, 100)).B > shot.MeanColour(new RectF(170, -300, 20, 100)).B + 0.5f);
        // Half-transparent black over cream, and the canvas stays opaque where it was blended.
        Near(new Color(Cream.R / 2, Cream.G / 2, Cream.B / 2, 1f), shot.MeanColour(new RectF(-50, -20, 100, 40)));

        var path = Path.Combine(AppContext.BaseDirectory, "window-test.png");
        Assert.True(shot.SavePng(path));
        var back = Texture.Decode(File.ReadAllBytes(path));
        Assert.Equal((640, 1136), (back!.Width, back.Height));

        var closing = 0;
        host.Closing += () => closing++;
        win.Run(host, maxSeconds: 0.25);
        // Running out of its time is not closing: the event comes only from the run after Quit,
        // and just once.
        Assert.Equal(0, closing);
        Assert.True(win.FramesIdle > 5);
        host.Quit();
        win.Run(host);
        Assert.Equal(1, closing);
    }

    [SkippableFact]
    public void A_resting_window_still_ends_timed_waits_on_time()
    {
        Needs.Display();

        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi rest test", Width = 320, Height = 568 });
        using var host = win.CreateHost();
        var late = new List<double>();
        System.Collections.IEnumerator Waits()
        {
            // Past the quiet second first, so that the window rests while the waits run.
            yield return new WaitForSeconds(1.3);
            // Twelve waits of 0.137 s after the first 1.3 s take about 2.95 s, well within the 5 s
            // the run is given. The length is chosen against steps of 0.1 s: such a wait would end
            // at 0.2 s, 63 ms late, and so break the 50 ms limit.
            for (var i = 0; i < 12; i++)
            {
                var due = Game.Time + 0.137;
                yield return new WaitForSeconds(0.137);
                late.Add(Game.Time - due);
            }
            // Ends the run as soon as the last wait is over instead of using up its 5 s.
            host.Quit();
        }
        Game.Routines.Start(Game.Scenes.Persistent.AddRoot(new Node("waiter")), Waits());
        win.Run(host, maxSeconds: 5);
        // Checked first, because a run cut off by its time limit would leave fewer entries, and
        // Max throws on an empty list.
        Assert.Equal(12, late.Count);
        // Stepped only ten times a second, a wait would end up to 100 ms late.
        Assert.True(late.Max() < 0.05, $"waits ended up to {late.Max() * 1000:0} ms late");
    }

    /// <summary>
    /// Returns a fixed rectangle and ignores its node's own size, so the test can stretch the nodes
    /// over the canvas and still choose the clips freely.
    /// </summary>
    private sealed class RectClip : Component, IClipper
    {
        public RectF Rect { get; init; }
        public bool ClipsChildren => true;
        public RectF ClipRect() => Rect;
    }

    [SkippableFact]
    public void Nested_clips_show_only_where_both_rectangles_overlap()
    {
        Needs.Display();

        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi clip test", Width = 500, Height = 500 });
        using var host = win.CreateHost();
        host.Drawer.ClearColor = Cream;
        var outer = Game.Scenes.Persistent.AddRoot(new Node("outer")).Stretch();
        outer.AddComponent(new RectClip { Rect = new RectF(-200, -100, 300, 300) });
        var inner = outer.AddChild(new Node("inner")).Stretch();
        inner.AddComponent(new RectClip { Rect = new RectF(0, 0, 300, 300) });
        // The ink covers the whole canvas, so only the clips can hold it back. The outer one is x
        // -200 to 100 and y -100 to 200, the inner one 0 to 300 both ways.
        inner.AddChild(new Node("ink")).Stretch().AddComponent<Image>().Color = Color.Black;
        // Drawn after the clips are popped: not clipped at all.
        Game.Scenes.Persistent.AddRoot(new Node("after").Place(0, -400, 100, 100)).AddComponent<Image>().Color = Pink;

        host.Step();
        var shot = Screenshot.Take(win.Renderer)!;
        Near(Color.Black, shot.MeanColour(new RectF(5, 5, 90, 190)));          // x 0..100, y 0..200
        Near(Cream, shot.MeanColour(new RectF(110, 50, 80, 100)));             // inner only
        Near(Cream, shot.MeanColour(new RectF(-190, 10, 150, 150)));           // outer only
        Near(Cream, shot.MeanColour(new RectF(10, -90, 80, 80)));              // below the inner clip
        // This square lies below both clips, so a clip left in force would hide it and show cream
        // here.
        Near(Pink, shot.MeanColour(new RectF(-40, -440, 80, 80)));
    }

    [SkippableTheory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void A_flat_group_fades_as_one_picture_its_parts_do_not_show_through_each_other(float opacity)
    {
        Needs.Display();

        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi flat group test", Width = 360, Height = 640 });
        using var host = win.CreateHost();
        host.Drawer.ClearColor = Color.Black;
        var root = Game.Scenes.Persistent.AddRoot(new Node("root")).Stretch();
        // A figure's body and face: both fade together, the face lies on the body.
        var figure = root.AddChild(new Node("figure").Place(0, 0, 300, 300));
        var body = figure.AddChild(new Node("body").Stretch()).AddComponent<Image>();
        var face = figure.AddChild(new Node("face").Place(0, 0, 100, 100)).AddComponent<Image>();
        body.Color = Color.White.WithAlpha(opacity);
        face.Color = new Color(1, 0, 0, opacity);
        // The body's alpha is named as the opacity of the whole group. Body and face carry the
        // same alpha, so it must be applied once for the two together, not once for each.
        figure.AddComponent(new FlatGroup { OpacityOf = body });
        // After the group: the canvas is drawn on again as usual.
        var after = root.AddChild(new Node("after").Place(0, -400, 100, 100)).AddComponent<Image>();
        after.Color = Pink;

        host.Step();
        var shot = Screenshot.Take(win.Renderer)!;
        // At 0.5 the face over black must be (0.5, 0, 0). Blended one by one, the body would first
        // give 0.5 grey and the face on it (0.75, 0.25, 0.25), with the body showing through.
        Near(new Color(opacity, 0, 0, 1), shot.MeanColour(new RectF(-30, -30, 60, 60)));
        // A spot on the body beside the face, which reaches only to ±50.
        Near(new Color(opacity, opacity, opacity, 1), shot.MeanColour(new RectF(-140, 80, 60, 60)));
        Near(Color.Black, shot.MeanColour(new RectF(-300, 300, 60, 60)));
        Near(Pink, shot.MeanColour(new RectF(-40, -440, 80, 80)));

        // Opaque, the group draws as its parts do.
        body.Color = Color.White;
        face.Color = new Color(1, 0, 0, 1);
        host.Step();
        shot = Screenshot.Take(win.Renderer)!;
        Near(new Color(1, 0, 0, 1), shot.MeanColour(new RectF(-30, -30, 60, 60)));
        Near(Color.White, shot.MeanColour(new RectF(-140, 80, 60, 60)));
    }

    [SkippableFact]
    public void F11_and_Alt_Enter_switch_full_screen_and_back()
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");

        // The title is unique, so the search by name cannot find another test's window.
        var title = $"Koiyomi keys {Guid.NewGuid():N}";
        using var win = new GameWindow(new WindowOptions { Title = title, Width = 300, Height = 533 });
        using var host = win.CreateHost();
        // The window gets a moment to appear first, since the search fails the test when it finds
        // no such title.
        win.Run(host, 0.3);
        var id = XdoTool.WindowNamed(title);
        var screen = (Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0));

        (int, int) SizeAfter(string keys, (int, int) expected)
        {
            // Sent to the window itself, so that another test's window taking the focus cannot catch them.
            XdoTool.Run("key", "--window", id, keys);
            // A busy machine (other test assemblies draw too) may take a while to hand the key over.
            var size = (0, 0);
            // Runs in short slices and stops once the size is right, so a quick machine does not
            // wait the full 4 s. When the size never comes, the last one seen is returned and
            // shows up in the failed assertion.
            for (var waited = 0.0; waited < 4.0; waited += 0.2)
            {
                win.Run(host, 0.2);
                size = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                if (size == expected) break;
            }
            return size;
        }

        // The order matters: each press starts from the state the one before it left, so every
        // shortcut is tried both into full screen and out of it.
        Assert.Equal(screen, SizeAfter("F11", screen));
        Assert.Equal((300, 533), SizeAfter("F11", (300, 533)));
        Assert.Equal(screen, SizeAfter("alt+Return", screen));
        Assert.Equal((300, 533), SizeAfter("alt+Return", (300, 533)));
    }

    [SkippableFact]
    public void A_window_closed_in_full_screen_leaves_the_next_one_windowed()
    {
        Needs.Display();

        var options = new WindowOptions { Title = "Koiyomi full screen twice", Width = 300, Height = 533 };
        // The window is disposed while still in full screen, its host before it, and the second
        // one is opened in the same process.
        using (var first = new GameWindow(options))
        {
            using var host = first.CreateHost();
            first.ToggleFullScreen();
            first.Run(host, 0.3);
        }
        using var second = new GameWindow(options);
        using var again = second.CreateHost();
        // A single toggle must lead into full screen. Had the first window's state lived on, the
        // same toggle would lead out of it and the size would not be the monitor's.
        second.ToggleFullScreen();
        second.Run(again, 0.3);
        Assert.Equal((Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0)),
            (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
    }

    private sealed class UpdateCounter : Component
    {
        public int Updates;
        public bool SawSpace;
        protected internal override void Update()
        {
            Updates++;
            // Once set, the flag stays set, so the test can look at it after a run and need not
            // catch the very step in which the key went down.
            if (Game.Current!.Input.KeyWentDown(Key.Space)) SawSpace = true;
        }
    }

    [SkippableFact]
    public void A_screen_that_waits_rests_and_a_key_pressed_meanwhile_still_reaches_it()
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");

        var title = $"Koiyomi rest {Guid.NewGuid():N}";
        using var win = new GameWindow(new WindowOptions { Title = title, Width = 300, Height = 533 });
        using var host = win.CreateHost();
        var counter = Game.Scenes.Persistent.AddRoot(new Node("counter")).AddComponent<UpdateCounter>();
        // Lets the window come to rest first; the steps of this livelier start are then wiped from
        // the count.
        win.Run(host, 1.5);
        counter.Updates = 0;
        win.Run(host, 2.0);
        // Stepped some 10 times a second while nothing happens, not 60.
        Assert.InRange(counter.Updates, 8, 40);

        var id = XdoTool.WindowNamed(title);
        XdoTool.Run("key", "--window", id, "space");
        for (var waited = 0.0; waited < 4.0 && !counter.SawSpace; waited += 0.1) win.Run(host, 0.1);
        Assert.True(counter.SawSpace, "the key pressed while the screen rested did not reach it");
    }

    /// <summary>
    /// Needs no display, since it names one of its own, and so is never skipped.
    /// </summary>
    [Fact]
    public void A_display_that_cannot_be_reached_is_refused_before_the_window_library_starts()
    {
        // Without the check the window library sets up drawing on no display and the whole process dies.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":4093");
        try
        {
            // The constructor itself must throw, so there is no window to dispose. The message has
            // to name the display that was tried.
            var e = Assert.Throws<InvalidOperationException>(() => new GameWindow(new WindowOptions { Width = 200, Height = 300 }));
            Assert.Contains(":4093", e.Message);
        }
        finally
        {
            // Put back even when an assertion fails, because the variable belongs to the whole
            // process and later windows would be refused too.
            SetDisplay(display);
        }
    }

    // The native libraries read the process environment, which Environment.SetEnvironmentVariable leaves alone.
    private static void SetDisplay(string? value)
    {
        // Both copies are set: the one that .NET code reads and, below, the one that native code
        // reads. A null value removes the variable in both, so a display that was unset at first
        // is unset again afterwards.
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY"); else setenv("DISPLAY", value, 1);
    }

    /// <summary>
    /// An overwrite of 1 replaces a value that is already there; with 0 the old one would stay.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int unsetenv(string name);
}

/*
 * Compares frames redrawn only where something changed with frames drawn in full, by their bytes.
 * Build sets up one stage of overlapping images and text, and Changes alters it step by step. The
 * canvas test captures each step through the renderer, once in part and once whole; the window
 * tests use Watched, which runs a window and grabs its screen pixels with an external program. In
 * each comparison the partial result has to be read first, since drawing the whole frame replaces
 * it.
 */
using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Window;

/// <summary>
/// Frames drawn only where they changed look exactly as frames drawn whole, on the canvas and in the window.
/// Opens a real window; needs a display (the test script starts a virtual one), and ImageMagick's import to read
/// what the screen shows.
/// </summary>
[Collection(WindowTests.Name)]
public class ChangedPartsTests
{
    /// <summary>
    /// Red rises and blue falls across the width while green steps by 7 a row, so a patch drawn at
    /// the wrong place or scale gives different bytes. The width must be at least 2, because the
    /// ramps divide by w - 1.
    /// </summary>
    private static Texture Stripes(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            px[i] = (byte)(x * 255 / (w - 1)); px[i + 1] = (byte)(y * 7 % 256); px[i + 2] = (byte)(255 - x * 255 / (w - 1)); px[i + 3] = 255;
        }
        // KeepPixels is set because one of the changes writes into Pixels after the texture has
        // been in use.
        return new Texture(w, h, px, "stripes") { KeepPixels = true, IsOpaque = true };
    }

    /// <summary>
    /// Holds the parts that the changes reach into, so they need not search the node tree.
    /// </summary>
    private sealed class Stage
    {
        public required Image Back, Panel, Badge, Body, Face;
        public required Engine.Text Line;
        public required Node Figure, BadgeNode;
        public required Texture Picture;
    }

    /// <summary>
    /// Children are drawn in the order they are added: back, figure, panel, line, badge. The
    /// changes that move the badge to index 1 or to the end depend on this order.
    /// </summary>
    private static Stage Build()
    {
        var root = Game.Scenes.Persistent.AddRoot(new Node("root")).Stretch();
        var back = root.AddChild(new Node("back").Stretch()).AddComponent<Image>();
        back.Sprite = Sprite.Whole(Stripes(64, 128));
        var figure = root.AddChild(new Node("figure").Place(-60, 40, 300, 500));
        var body = figure.AddChild(new Node("body").Stretch()).AddComponent<Image>();
        body.Color = Color.FromBytes(250, 220, 200);
        var face = figure.AddChild(new Node("face").Place(0, 150, 120, 120)).AddComponent<Image>();
        face.Color = Color.FromBytes(240, 150, 170);
        // The group takes its opacity from the body. The fades below give the face the same alpha
        // as the body in every step, so the figure fades as one.
        figure.AddComponent(new FlatGroup { OpacityOf = body });
        var panel = root.AddChild(new Node("panel").Place(0, -420, 600, 220)).AddComponent<Image>();
        // At alpha 235 the panel lets what lies behind it show through, so redrawing a part of it
        // needs the layers beneath redrawn as well.
        panel.Color = Color.FromBytes(255, 246, 235, 235);
        panel.CornerRadius = 30;
        var line = root.AddChild(new Node("line").Place(0, -420, 560, 180)).AddComponent<Engine.Text>();
        line.FontSize = 28;
        line.Color = Color.FromBytes(90, 60, 70);
        var badgeNode = root.AddChild(new Node("badge").Place(200, 450, 120, 60));
        var badge = badgeNode.AddComponent<Image>();
        var picture = Stripes(16, 8);
        badge.Sprite = Sprite.Whole(picture);
        return new Stage { Back = back, Panel = panel, Badge = badge, Body = body, Face = face, Line = line, Figure = figure, BadgeNode = badgeNode, Picture = picture };
    }

    /// <summary>The changes a story makes between frames, one after another on the same stage.</summary>
    private static readonly (string what, Action<Stage> change)[] Changes =
    {
        ("a character fed", s => s.Line.text = "放"),
        ("more characters fed", s => s.Line.text = "放課後の教室には、まだ"),
        ("a new line", s => s.Line.text = "放課後の教室には、まだ\n少しだけ春の光が残っていた。"),
        ("a face changed", s => s.Face.Color = Color.FromBytes(200, 120, 150)),
        ("a figure fading", s => { s.Body.Color = s.Body.Color.WithAlpha(0.5f); s.Face.Color = s.Face.Color.WithAlpha(0.5f); }),
        ("a figure moved while faded", s => s.Figure.AnchoredPosition += new System.Numerics.Vector2(37.5f, -12.25f)),
        ("a figure back to opaque", s => { s.Body.Color = s.Body.Color.WithAlpha(1f); s.Face.Color = s.Face.Color.WithAlpha(1f); }),
        ("a badge moved onto the panel", s => s.BadgeNode.AnchoredPosition = new System.Numerics.Vector2(100, -350)),
        ("a badge put under the panel", s => s.BadgeNode.SetParent(s.BadgeNode.Parent, 1)),
        ("a badge on top", s => s.BadgeNode.SetAsLastSibling()),
        ("a picture's pixels", s => { s.Picture.Pixels![41] = 0; s.Picture.MarkDirty(10, 0, 1, 1); }),
        ("a badge hidden", s => s.BadgeNode.SetActive(false)),
        ("the panel faded", s => s.Panel.Color = s.Panel.Color.WithAlpha(0.5f)),
        ("the text cleared", s => s.Line.text = ""),
    };

    [SkippableFact]
    public void Every_change_drawn_in_part_gives_the_canvas_a_whole_frame_gives()
    {
        Needs.Display();
        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi changed parts test", Width = 360, Height = 640 });
        using var host = win.CreateHost();
        // The stage is not reset between changes. Each one starts from the result of the one
        // before, so reordering the list changes what is tested: the figure, for instance, is
        // moved while still faded.
        var stage = Build();
        Assert.True(host.Step());
        foreach (var (what, change) in Changes)
        {
            change(stage);
            Assert.True(host.Step(), $"{what}: nothing was drawn");
            var inPart = Screenshot.Take(win.Renderer)!;
            // Proves that the partial path was taken. Without it the test could pass by comparing
            // two whole frames.
            Assert.True(host.Drawer.ChangedPixels < PixelRect.Canvas.Area, $"{what}: the whole canvas was drawn");

            win.Renderer.DrawChangedPartsOnly = false;
            // Nothing on the stage changes for the second frame, so it has to be asked for.
            host.Dirty = true;
            host.Step();
            var whole = Screenshot.Take(win.Renderer)!;
            win.Renderer.DrawChangedPartsOnly = true;
            host.Dirty = true;
            host.Step(); // the canvas is kept again from here

            // Equal to the byte, with no tolerance: a pixel off by one level fails.
            Assert.True(inPart.Rgba.AsSpan().SequenceEqual(whole.Rgba), $"{what}: {Differences(inPart, whole)}");
        }
    }

    /// <summary>A window on the stage whose screen pixels are read back; needs a display and ImageMagick's import.</summary>
    private sealed class Watched : IDisposable
    {
        public readonly GameWindow Win;
        public readonly GameHost Host;
        public readonly Stage Stage;

        public Watched(string title, int width, int height, string line = "")
        {
            // Both requirements are checked before the window opens. A constructor that throws
            // gets no Dispose call, so a skip must leave nothing open.
            Needs.Display();
            Needs.Program("import", "imagemagick");
            Win = new GameWindow(new WindowOptions { Title = title, Width = width, Height = height });
            Host = Win.CreateHost();
            Stage = Build();
            // Set before the first run so that it belongs to the opening picture and does not
            // count as a change.
            Stage.Line.text = line;
            Win.Run(Host, 0.3);
        }

        public byte[] Shown() => Grab(Win);

        /// <summary>What the window shows once a whole frame is shown again.</summary>
        public byte[] ShownWhole()
        {
            // The window's contents are declared stale and the host is marked dirty, so the next
            // run draws everything although the stage is unchanged. What was on screen is gone
            // after this; call Shown beforehand if it is needed.
            Win.Renderer.InvalidateWindow();
            Host.Dirty = true;
            Win.Run(Host, 0.1);
            return Grab(Win);
        }

        public void Dispose()
        {
            // The host was created from the window, so it goes first.
            Host.Dispose();
            Win.Dispose();
        }
    }

    [SkippableFact]
    public void The_window_shows_after_changed_parts_what_a_whole_frame_shows()
    {
        // The window is smaller than the 640 by 1136 canvas, so the picture is scaled and the
        // edges of redrawn parts fall between window pixels.
        using var w = new Watched("Koiyomi changed parts window test", 450, 800);
        // The first four changes feed text and recolour the face. Each gets its own run, so any
        // errors left by partial drawing would add up before the one comparison at the end.
        foreach (var (_, change) in Changes.Take(4))
        {
            change(w.Stage);
            w.Win.Run(w.Host, 0.1);
        }
        var inParts = w.Shown();
        Assert.True(inParts.SequenceEqual(w.ShownWhole()), "the window differs from a whole frame");
    }

    [SkippableFact]
    public void A_fade_mixed_in_the_window_shows_the_frames_it_stands_for_and_ends_on_the_exact_picture()
    {
        // Text is given from the start, so that only the figure changes during the fade.
        using var w = new Watched("Koiyomi fade test", 450, 800, "放課後の教室には、まだ");
        var (win, host, stage) = (w.Win, w.Host, w.Stage);
        // The figure fades out over a few frames, as one picture; the rest of the stage stays as it is.
        foreach (var a in new[] { 0.8f, 0.7f, 0.55f, 0.4f })
        {
            stage.Body.Color = stage.Body.Color.WithAlpha(a);
            stage.Face.Color = stage.Face.Color.WithAlpha(a);
            win.Run(host, 0.05);
        }
        // Four alpha steps are made, and one of them may be drawn the ordinary way, so three mixed
        // frames are enough.
        Assert.InRange(win.Renderer.FramesMixed, 3, 4);
        // Grabbed before the capture and before mixing is turned off, while the screen still shows
        // the mixed result.
        var mixed = w.Shown();
        // The canvas is brought up to date for a capture in the middle of the fade.
        var canvasDuring = Screenshot.Take(win.Renderer)!;
        win.Renderer.MixFades = false;
        var drawn = w.ShownWhole();
        // Mixing finished pictures rounds differently from drawing with alpha, so two levels out
        // of 255 are allowed. The lengths are compared first because MaxDifference looks only at
        // the part both arrays share.
        Assert.True(mixed.Length == drawn.Length && MaxDifference(mixed, drawn) <= 2, $"the mixed fade differs from the drawn one by {MaxDifference(mixed, drawn)}");
        // The canvas gets no such tolerance: a capture made during the fade must equal the drawn
        // frame exactly.
        Assert.True(canvasDuring.Rgba.AsSpan().SequenceEqual(Screenshot.Take(win.Renderer)!.Rgba), "the canvas captured during the fade is not the frame");

        // When the fade is over, the window shows exactly what a whole frame shows.
        win.Renderer.MixFades = true;
        // Mixing is resumed for two more steps, then a change of text outside the figure ends the
        // fade.
        foreach (var a in new[] { 0.3f, 0.2f })
        {
            stage.Body.Color = stage.Body.Color.WithAlpha(a);
            stage.Face.Color = stage.Face.Color.WithAlpha(a);
            win.Run(host, 0.05);
        }
        stage.Line.text = "放課後の教室";
        win.Run(host, 0.1);
        var after = w.Shown();
        // No tolerance here, so a rounding difference left over from the mixed frames would fail
        // the test.
        Assert.True(after.AsSpan().SequenceEqual(w.ShownWhole()), "after the fade the window differs from a whole frame");
    }

    [SkippableFact]
    public void At_a_window_pixel_a_canvas_pixel_the_window_shows_the_canvas_exactly()
    {
        using var w = new Watched("Koiyomi one to one test", 640, 1136, "放課後の教室には、まだ");
        // Makes sure that the window really got the size asked for. With any other size the
        // picture would be scaled and the byte offsets below would not match.
        Assert.Equal((640, 1136), (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        var shown = w.Shown();
        var canvas = Screenshot.Take(w.Win.Renderer)!.Rgba;
        var worst = 0;
        // Alpha is left out; only the three colour bytes of each pixel are compared.
        for (var i = 0; i < canvas.Length; i += 4)
            for (var c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(canvas[i + c] - shown[i + c]));
        Assert.Equal(0, worst);
    }

    /// <summary>
    /// Gives the largest difference of any single byte. Arrays of different length are compared up
    /// to the shorter one without complaint, so callers check the lengths themselves.
    /// </summary>
    private static int MaxDifference(byte[] a, byte[] b)
    {
        var max = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++) max = Math.Max(max, Math.Abs(a[i] - b[i]));
        return max;
    }

    /// <summary>The window's pixels as the X server has them.</summary>
    private static byte[] Grab(GameWindow win)
    {
        // The picture is cut out of the root window at the game window's position, so anything
        // lying over the window ends up in the result.
        var (x, y) = ((int)Raylib_cs.Raylib.GetWindowPosition().X, (int)Raylib_cs.Raylib.GetWindowPosition().Y);
        var (w, h) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // The unique name keeps grabs apart. Deleting in the finally block also works when import
        // wrote nothing, as File.Delete accepts a missing file.
        var file = Path.Combine(Path.GetTempPath(), $"koiyomi-grab-{Guid.NewGuid():N}.rgba");
        try
        {
            // The rgba: prefix asks for raw pixels without a header, four bytes each at depth 8,
            // which is the layout the captures of the canvas have too.
            using var p = Process.Start(new ProcessStartInfo("import", $"-window root -crop {w}x{h}+{x}+{y} -depth 8 rgba:{file}") { UseShellExecute = false })!;
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            return File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Describes a mismatch by its pixel count and first position: index 1290 in a picture 640 wide
    /// is (10, 2). The message is built even when the assertion passes; first then stays -1 and the
    /// text is not shown. Both captures must have the same size.
    /// </summary>
    private static string Differences(Screenshot a, Screenshot b)
    {
        var (n, first) = (0, -1);
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (!a.Rgba.AsSpan(i, 4).SequenceEqual(b.Rgba.AsSpan(i, 4))) { n++; if (first < 0) first = i / 4; }
        return $"{n} pixels differ, the first at ({first % a.Width}, {first / a.Width})";
    }
}

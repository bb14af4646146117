using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

/// <summary>
/// After the window changes its size, goes to or leaves full screen, or is shown again after it was taken off the
/// screen, the next frame shows the whole canvas at the new size, without waiting for the player to do anything.
/// Read from the X server's copy of the window, which is what the player sees. Needs a display, xdotool and ImageMagick.
/// </summary>
[Collection(WindowTests.Name)]
public class WholeWindowTests
{
    private static readonly Color Cream = Color.FromBytes(255, 246, 235);

    /// <summary>A small box that changes each frame while asked to: those frames are shown as changed parts only.</summary>
    private sealed class Blinker : Component
    {
        public int FramesLeft;
        protected internal override void Update()
        {
            if (FramesLeft <= 0) return;
            FramesLeft--;
            GetComponent<Image>()!.Color = FramesLeft % 2 == 0 ? Color.Black : Color.White;
        }
    }

    public static TheoryData<string, string[][]> Changes => new()
    {
        { "F11 to full screen", new[] { new[] { "key", "--window", "{id}", "F11" } } },
        { "F11 and back", new[] { new[] { "key", "--window", "{id}", "F11" }, new[] { "key", "--window", "{id}", "F11" } } },
        { "resized from outside", new[] { new[] { "windowsize", "{id}", "520", "760" } } },
        { "taken off the screen and shown again", new[] { new[] { "windowunmap", "--sync", "{id}" }, new[] { "windowmap", "--sync", "{id}" } } },
    };

    [SkippableTheory, MemberData(nameof(Changes))]
    public void The_whole_window_shows_the_canvas_after_the_change(string what, string[][] steps)
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");
        Needs.Program("import", "imagemagick");

        var title = $"Koiyomi whole {Guid.NewGuid():N}";
        using var win = new GameWindow(new WindowOptions { Title = title, Width = 300, Height = 533 });
        using var host = win.CreateHost();
        host.Drawer.ClearColor = Cream;
        var blinker = Game.Scenes.Persistent.AddRoot(new Node("blinker").Place(-250, 500, 40, 40)).AddComponent<Blinker>();
        blinker.Node.AddComponent<Image>();
        win.Run(host, 0.3);
        var id = XdoTool.WindowNamed(title);

        foreach (var step in steps)
        {
            // The last frames before the change showed only a changed part; then nothing more would be drawn
            // unless the change itself asks for it.
            blinker.FramesLeft = 10;
            win.Run(host, 0.3);
            XdoTool.Run(step.Select(a => a == "{id}" ? id : a).ToArray());
            win.Run(host, 0.6);
        }
        // The display may take a while to hand the change over on a busy machine; a stale picture stays for good.
        string? wrong = null;
        for (var waited = 0.0; waited < 4; waited += 0.4)
        {
            win.Run(host, 0.4);
            if ((wrong = WhatIsWrong(id)) == null) break;
        }
        Assert.True(wrong == null, $"{what}: {wrong}");
        // ... and then the window rests again.
        var drawn = win.FramesDrawn;
        win.Run(host, 0.3);
        Assert.True(drawn == win.FramesDrawn, $"{what}: {win.FramesDrawn - drawn} frames drawn after the window settled");
    }

    /// <summary>What the window shows that is not the whole canvas at the window's size; none when it is.</summary>
    private static string? WhatIsWrong(string id)
    {
        var (w, h) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var shown = WindowPicture(id);
        if ((w, h) != (shown.Width, shown.Height)) return $"the window is {shown.Width}x{shown.Height}, the game thinks {w}x{h}";
        var lb = new Letterbox(w, h);
        foreach (var fx in new[] { 0.05f, 0.5f, 0.95f })
        foreach (var fy in new[] { 0.05f, 0.5f, 0.95f })
        {
            var at = lb.CanvasToWindow(new Vector2((fx - 0.5f) * Canvas.Width, (fy - 0.5f) * Canvas.Height));
            var c = shown.Pixel((int)at.X, (int)at.Y);
            if (!Near(Cream, c)) return $"the window shows {c} at {at.X:0},{at.Y:0} of {w}x{h}, not the canvas";
        }
        return null;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;

    /// <summary>The window's pixels as the X server holds them.</summary>
    private static Screenshot WindowPicture(string id)
    {
        var path = Path.Combine(Path.GetTempPath(), $"koiyomi-whole-{Guid.NewGuid():N}.png");
        try
        {
            using (var p = System.Diagnostics.Process.Start("import", new[] { "-window", id, path })!) p.WaitForExit();
            var t = Texture.Decode(File.ReadAllBytes(path))!;
            return new Screenshot(t.Width, t.Height, t.Pixels!);
        }
        finally { File.Delete(path); }
    }
}

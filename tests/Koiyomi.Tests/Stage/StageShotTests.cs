using System.Numerics;
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using static Koiyomi.Tests.Scenario.ShotKit;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Stage;

/// <summary>
/// The demo scenario played in the real talk scene in a real window, in virtual time so that every moment is
/// the same on each run; shots taken at chosen moments are checked for what must be on them.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class StageShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("stage");

    private sealed class Moment
    {
        public required string Name { get; init; }
        public required Func<bool> When { get; init; }
        public Screenshot? Shot;
        public double Time;
        /// <summary>Whatever the check needs to know about the scene at that moment.</summary>
        public Func<object?>? Note;
        public object? Noted;
    }

    private static Node? Find(string name) => Game.Scenes.FindIncludingInactive(name);

    private static float AlphaOf(Node? n) => n?.GetComponent<IHasColor>()?.Color.A ?? -1;

    /// <summary>How much the pixels of a canvas region vary: eyes and mouths make a face region far from flat.</summary>
    private static float Spread(Screenshot s, RectF r)
    {
        var vals = new List<float>();
        for (var y = r.Y; y < r.Top; y += 3)
        for (var x = r.X; x < r.Right; x += 3)
        {
            var px = (int)(x + Canvas.Width / 2); var py = (int)(Canvas.Height / 2 - y);
            if (px < 0 || py < 0 || px >= s.Width || py >= s.Height) continue;
            vals.Add(Luma(s.Pixel(px, py)));
        }
        var mean = vals.Average();
        return MathF.Sqrt(vals.Select(v => (v - mean) * (v - mean)).Average());
    }

    /// <summary>The horizontal shift (in pixels) that best maps row band <paramref name="a"/> onto <paramref name="b"/>.</summary>
    private static int BestShift(Screenshot a, Screenshot b, int y0, int y1, int max)
    {
        var best = 0; var bestErr = double.MaxValue;
        for (var d = -max; d <= max; d++)
        {
            double err = 0; var n = 0;
            for (var y = y0; y < y1; y += 4)
            for (var x = max; x < a.Width - max; x += 2)
            {
                var p = a.Pixel(x, y); var q = b.Pixel(x + d, y);
                err += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
            err /= n;
            if (err < bestErr) { bestErr = err; best = d; }
        }
        return best;
    }

    [SkippableFact]
    public void Demo_scenario_moments_show_what_they_must()
    {
        Needs.Display();
        Log.Memory.Clear();
        using var kit = new ShotKit.Window("Koiyomi stage shots", ShotDir);
        var (win, host) = (kit.Win, kit.Host);
        host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        var data = DataManager.Instance!;
        data.m_SinarioName = "SCR_DEMO_STAGE.txt";
        data.m_SelectChara = Enums.Character.None;

        ComSTILLCtrl? Still() => Game.Scenes.FindObjectOfType<ComSTILLCtrl>();
        ComWINDOWCtrl? Win() => Game.Scenes.FindObjectOfType<ComWINDOWCtrl>();
        CommandManager Cm() => CommandManager.Instance!;
        Vector3? windowHome = null;

        var moments = new List<Moment>
        {
            new() { Name = "01-background-fading-in", When = () => AlphaOf(Find("IMG_BG_011_b")) is >= 0.45f and <= 0.55f },
            new() { Name = "02-background-shown", When = () => AlphaOf(Find("IMG_BG_011_b")) >= 1f && Cm().m_okTap },
            new()
            {
                Name = "03-three-figures", When = () => Find("kouki") is { } k && AlphaOf(k.GetComponentInChildren<SpriteRenderer>()?.Node) >= 1f && Cm().m_okTap,
                Note = () => new[] { "yuzu", "zenji", "kouki" }.Select(n => Find(n)!.GetComponent<CharacterCtr_talk>()!)
                    .Select(c => (c.m_Face!.Sprite?.Name, Drawn(c.m_Body!), Drawn(c.m_Face!), c.Node.AnchoredPosition)).ToArray(),
            },
            new() { Name = "04-white-fade", When = () => Find("FadeCover") is { ActiveSelf: true } f && f.GetComponent<Image>()!.Color is { A: >= 1f, R: >= 1f } },
            new() { Name = "05-still-panning", When = () => Still()?.m_Still is { ActiveSelf: true } s && s.LocalPosition.X is > -8 and < 8, Note = () => Still()!.m_Still!.LocalPosition.X },
            new() { Name = "06-still-panned", When = () => Still()?.m_Still is { ActiveSelf: true } s && s.LocalPosition.X <= -40 && Cm().m_okTap, Note = () => Still()!.m_Still!.LocalPosition.X },
            new()
            {
                Name = "07-choices", When = () => Cm().m_Selects is { ActiveInHierarchy: true } s && s.GetComponentsInChildrenOf<SelectCtrl_talk>().Count() == 2 && Cm().m_okTap,
                Note = () => Cm().m_Selects!.GetComponentsInChildrenOf<SelectCtrl_talk>().Select(b => Bounds(b.Node)).ToArray(),
            },
            new()
            {
                Name = "08-window-sliding-in",
                When = () => Win()?.m_TalkWindow is { ActiveSelf: true } w && windowHome is { } h && w.LocalPosition.X - h.X is > -400 and < -240,
                Note = () => Win()!.m_TalkWindow!.LocalPosition.X - windowHome!.Value.X,
            },
            new() { Name = "09-window-in", When = () => Find("ren") != null && Win()!.isFinish() && Cm().m_okTap },
        };

        var next = 0;
        var chose = false;
        var end = 200.0;
        while (Game.Time < end && next < moments.Count)
        {
            host.Step();
            if (windowHome == null && Win()?.m_TalkWindow is { } tw) windowHome = tw.LocalPosition;
            var m = moments[next];
            if (m.When())
            {
                // The frame just drawn shows the moment.
                m.Shot = Screenshot.Take(win.Renderer);
                m.Time = Game.Time;
                m.Noted = m.Note?.Invoke();
                m.Shot?.SavePng(Path.Combine(ShotDir, m.Name + ".png"));
                output.WriteLine($"{m.Name} at {m.Time:0.00} s");
                next++;
                continue;
            }
            if (!CommandManager.Exists) break;
            var cm = Cm();
            if (cm.IsChoiceOpen)
            {
                if (!chose && next > moments.FindIndex(x => x.Name == "07-choices"))
                {
                    chose = true;
                    cm.m_Selects!.GetComponentsInChildrenOf<SelectCtrl_talk>().First().TapButton();
                }
            }
            else if (cm.m_okTap && !cm.IsOver)
            {
                Find("TapArea")!.GetComponent<TapAreaCtrl_talk>()!.Tap();
            }
        }
        // The bundles stay open for a whole run of the game; close them so that later tests start with none.
        if (AssetBundleManager.Exists)
            foreach (var b in AssetBundleManager.Instance!.m_ABList.ToArray()) AssetBundleManager.Instance.UnLoadAssetBundle(b.Name);
        Assert.True(next == moments.Count, $"the demo stopped at {Game.Time:0.0} s before the moment {moments[Math.Min(next, moments.Count - 1)].Name}");
        var shot = moments.ToDictionary(m => m.Name, m => m.Shot!);

        // Fading in over black: about half as bright as when it is fully shown.
        var half = Luma(shot["01-background-fading-in"].MeanColour(new RectF(-300, 0, 600, 500)));
        var full = Luma(shot["02-background-shown"].MeanColour(new RectF(-300, 0, 600, 500)));
        output.WriteLine($"background luma half {half:0.000} full {full:0.000}");
        Assert.InRange(half / full, 0.3f, 0.7f);

        // Three figures left, center and right with three faces, each face inside its body and drawn there.
        var figures = ((string? face, RectF body, RectF faceRect, Vector2 at)[])moments.Single(m => m.Name == "03-three-figures").Noted!;
        Assert.Equal(new[] { "FAC_SMILE", "FAC_NORMAL", "FAC_LAUGH" }, figures.Select(f => f.face));
        Assert.Equal(new[] { new Vector2(-175, 0), new Vector2(-350, 0), new Vector2(0, 0) }, figures.Select(f => f.at));
        foreach (var (face, body, faceRect, _) in figures)
        {
            Assert.True(faceRect.X >= body.X && faceRect.Right <= body.Right && faceRect.Y >= body.Y && faceRect.Top <= body.Top,
                $"{face}: face {faceRect} outside the body {body}");
            // The face sits in the upper half of the body picture, where the head is.
            Assert.True(faceRect.Y > body.Y + body.H / 2, $"{face}: face {faceRect} below the middle of {body}");
        }
        // The front figure's face shows its eyes and mouth.
        var front = figures[2].faceRect;
        var spread = Spread(shot["03-three-figures"], new RectF(front.X + front.W * 0.15f, front.Y + front.H * 0.15f, front.W * 0.7f, front.H * 0.7f));
        output.WriteLine($"front face spread {spread:0.000}");
        Assert.True(spread > 0.05f, $"the front face looks flat ({spread})");
        // Figures fill most of the canvas height: the heads are in the top third of the canvas.
        Assert.All(figures, f => Assert.True(f.body.Top > Canvas.Height / 6, $"body top {f.body.Top}"));
        Assert.All(figures, f => Assert.True(f.body.Y < -Canvas.Height / 2, $"body bottom {f.body.Y}"));

        // The white fade is white over the stage and the window.
        var white = shot["04-white-fade"].MeanColour(new RectF(-300, -540, 600, 960));
        Assert.True(white.R > 0.97f && white.G > 0.97f && white.B > 0.97f, $"white fade is {white}");

        // The still pans: the picture moved left by the distance the frame moved.
        var x0 = (float)moments.Single(m => m.Name == "05-still-panning").Noted!;
        var x1 = (float)moments.Single(m => m.Name == "06-still-panned").Noted!;
        var shift = BestShift(shot["05-still-panning"], shot["06-still-panned"], 100, 500, 80);
        output.WriteLine($"still from {x0:0.0} to {x1:0.0}, picture shift {shift}");
        Assert.InRange(shift, x1 - x0 - 3, x1 - x0 + 3);

        // Two choice buttons, one above the other, stand out light on the screen with their captions on them.
        var buttons = (RectF[])moments.Single(m => m.Name == "07-choices").Noted!;
        Assert.True(buttons[0].Y > buttons[1].Top, $"buttons {buttons[0]} and {buttons[1]}");
        foreach (var b in buttons)
        {
            // Sampled at the right end: the left holds the badge with the button's number key.
            var edge = shot["07-choices"].MeanColour(new RectF(b.Right - 42, b.Y + b.H * 0.3f, 30, b.H * 0.4f));
            Assert.True(Luma(edge) > 0.85f, $"button {b} shows {edge}");
            Assert.True(Spread(shot["07-choices"], new RectF(b.X + b.W * 0.25f, b.Y + b.H * 0.25f, b.W * 0.5f, b.H * 0.5f)) > 0.05f, $"button {b} has no caption");
        }

        // Sliding in: the window's right part is still empty half-way; at the end the window is there.
        var slide = (float)moments.Single(m => m.Name == "08-window-sliding-in").Noted!;
        var wy = windowHome!.Value.Y;
        var rightPart = new RectF(200, wy - 60, 90, 120);
        var during = shot["08-window-sliding-in"].MeanColour(rightPart);
        var after = shot["09-window-in"].MeanColour(rightPart);
        output.WriteLine($"window offset {slide:0}: right part {during} then {after}");
        Assert.True(Math.Abs(Luma(during) - Luma(after)) > 0.05f || Math.Abs(during.B - after.B) > 0.05f, "the window's right part looks the same while sliding and after");
    }
}

internal static class NodeQueries
{
    public static IEnumerable<T> GetComponentsInChildrenOf<T>(this Node n) where T : class =>
        n.DescendantsAndSelf().Where(d => !d.IsDestroyed).Select(d => d.GetComponent<T>()).OfType<T>();
}

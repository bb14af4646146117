using Koiyomi.ContentGen;
using Koiyomi.Engine;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Scenario;

/// <summary>
/// The message window and the choices in a real window, over the demo's own pictures: the window is light, its
/// text dark and readable, the name plate sits above it, and the choices are light buttons over a dimmed story.
/// </summary>
public sealed class TalkWindowShotTests(ITestOutputHelper output)
{
    public static string ShotDir => Path.Combine(Path.GetTempPath(), "koiyomi-talk-shots");

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Share of sampled pixels in a canvas rectangle darker than the given luma.</summary>
    private static float DarkShare(Screenshot s, RectF r, float below)
    {
        int dark = 0, all = 0;
        for (var y = r.Y; y < r.Top; y += 2)
        for (var x = r.X; x < r.Right; x += 2)
        {
            var px = (int)(x + Canvas.Width / 2); var py = (int)(Canvas.Height / 2 - y);
            if (px < 0 || py < 0 || px >= s.Width || py >= s.Height) continue;
            all++;
            if (Luma(s.Pixel(px, py)) < below) dark++;
        }
        return all == 0 ? 0 : dark / (float)all;
    }

    [Fact]
    public void Window_name_plate_and_choices_are_readable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no DISPLAY: talk shots not taken");
            return;
        }
        Directory.CreateDirectory(ShotDir);
        var content = ContentLocation.Root;
        ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
        KeyValueStore.Current = new MemoryKeyValueStore();
        CommandManager.SinarioFolder = null;

        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi talk shots", Width = 360, Height = 640 });
        using var host = new GameHost(new VirtualClock(), win.Renderer, win.Input);
        host.AddService(new UiEventSystem(host));
        AudioService.Install(host, useDevice: false);
        SceneRegistry.RegisterAll(host.Scenes);
        host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_ZEN_001", Enums.Character.Zenji, Enums.Event.Normal, 1));

        Screenshot? talk = null, choice = null;
        var end = 120.0;
        while (Game.Time < end && (talk == null || choice == null))
        {
            host.Step();
            var cm = CommandManager.Instance!;
            if (cm.IsChoiceOpen && cm.m_okTap && host.FrameCount % 30 == 0 && talk != null)
            {
                choice = Screenshot.Take(win.Renderer);
                choice?.SavePng(Path.Combine(ShotDir, "choices.png"));
                cm.ChoiceButtons()[0].TapButton();
                continue;
            }
            if (cm.IsChoiceOpen || !cm.m_okTap || cm.IsOver) continue;
            // The second block of the episode: the heroine speaks, with her name on the plate.
            if (talk == null && cm.m_cntTap == 2)
            {
                talk = Screenshot.Take(win.Renderer);
                talk?.SavePng(Path.Combine(ShotDir, "talk.png"));
            }
            cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        }
        Assert.NotNull(talk);
        Assert.NotNull(choice);

        var window = new RectF(-TalkLayout.WindowWidth / 2 + 10, TalkLayout.WindowY - TalkLayout.WindowHeight / 2 + 10,
            TalkLayout.WindowWidth - 20, TalkLayout.WindowHeight - 60);
        var windowLuma = Luma(talk!.MeanColour(window));
        var textShare = DarkShare(talk, window, 0.45f);
        output.WriteLine($"window luma {windowLuma:0.00}, dark text share {textShare:0.000}");
        Assert.True(windowLuma > 0.75f, "the window should be light");
        Assert.InRange(textShare, 0.01f, 0.4f);

        var plate = new RectF(TalkLayout.PlateX - TalkLayout.PlateWidth / 2 + 8, TalkLayout.PlateY - 10, TalkLayout.PlateWidth - 16, 20);
        var plateColour = talk.MeanColour(plate);
        output.WriteLine($"plate colour {plateColour}");
        Assert.True(plateColour.R > plateColour.B + 0.1f, "the name plate should be rose");

        // Over the dimmed story, each button is a light band with dark caption text.
        var top = new RectF(-TalkLayout.ChoiceWidth / 2 + 30, TalkLayout.ChoiceSpacing / 2 + 8, TalkLayout.ChoiceWidth - 60, TalkLayout.ChoiceHeight - 16);
        var gap = new RectF(-300, TalkLayout.ChoiceSpacing / 2 + TalkLayout.ChoiceHeight + 40, 600, 80);
        output.WriteLine($"button luma {Luma(choice!.MeanColour(top)):0.00}, backdrop luma {Luma(choice.MeanColour(gap)):0.00}");
        Assert.True(Luma(choice.MeanColour(top)) > Luma(choice.MeanColour(gap)) + 0.1f);
        Assert.True(DarkShare(choice, top, 0.45f) > 0.01f, "the caption should be drawn");
    }
}

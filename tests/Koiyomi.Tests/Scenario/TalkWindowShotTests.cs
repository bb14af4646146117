using Koiyomi.Engine;
using Xunit.Abstractions;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Scenario;

/// <summary>
/// The message window and the choices in a real window, over the demo's own pictures: the window is light, its
/// text dark and readable, the name plate sits above it, and the choices are light buttons over a dimmed story.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class TalkWindowShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("talk");

    [SkippableFact]
    public void Window_name_plate_and_choices_are_readable()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi talk shots", ShotDir);
        var host = w.Host;
        host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_ZEN_001", Enums.Character.Zenji, Enums.Event.Normal, 1));

        Screenshot? talk = null, choice = null, focused = null, hidden = null;
        RectF first = default, second = default;
        var end = 120.0;
        while (Game.Time < end && (talk == null || choice == null))
        {
            host.Step();
            var cm = CommandManager.Instance!;
            if (cm.IsChoiceOpen && cm.m_okTap && host.FrameCount % 30 == 0 && talk != null)
            {
                choice = w.Shot("choices");
                first = Bounds(cm.ChoiceButtons()[0].Node);
                second = Bounds(cm.ChoiceButtons()[1].Node);
                cm.ChoiceButtons()[0].SetFocused(true);
                focused = w.Shot("choice-focus");
                Assert.True(cm.m_HideWindow!.HideWindow());
                hidden = w.Shot("hidden-window");
                cm.m_HideWindow.ShowWindow();
                cm.ChoiceButtons()[0].TapButton();
                continue;
            }
            if (cm.IsChoiceOpen || !cm.m_okTap || cm.IsOver) continue;
            // The second block of the episode: the heroine speaks, with her name on the plate.
            if (talk == null && cm.m_cntTap == 2)
            {
                talk = w.Shot("talk");
                // A line holds at least 22 full-width characters.
                var text = Game.Scenes.Find("txtTalk")!.GetComponent<Text>()!;
                var shown = text.text;
                text.text = "春の風が、校門の桜をゆらしていた。新しい一年";
                Assert.Equal(22, text.text.Length);
                Assert.Single(text.Layout.Lines);
                text.text = shown;
            }
            cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        }
        Assert.NotNull(talk);
        Assert.NotNull(choice);

        var window = new RectF(-TalkLayout.WindowWidth / 2 + 10, TalkLayout.WindowY - TalkLayout.WindowHeight / 2 + 10,
            TalkLayout.WindowWidth - 20, TalkLayout.WindowHeight - 60);
        var windowLuma = Luma(talk!.MeanColour(window));
        var textShare = Share(talk, window, c => Luma(c) < 0.45f);
        output.WriteLine($"window luma {windowLuma:0.00}, dark text share {textShare:0.000}");
        Assert.True(windowLuma > 0.75f, "the window should be light");
        Assert.InRange(textShare, 0.01f, 0.4f);

        // The page indicator: dark figures on a light tab, in the window's colours.
        var page = new RectF(TalkLayout.Counter.X - TalkLayout.CounterSize.X / 2 + 10, TalkLayout.Counter.Y - 12, TalkLayout.CounterSize.X - 20, 24);
        output.WriteLine($"page tab luma {Luma(talk.MeanColour(page)):0.00}, dark share {Share(talk, page, c => Luma(c) < 0.5f):0.000}");
        Assert.True(Luma(talk.MeanColour(page)) > 0.7f, "the page tab should be light");
        Assert.InRange(Share(talk, page, c => Luma(c) < 0.5f), 0.03f, 0.5f);

        var plate = new RectF(TalkLayout.PlateX - TalkLayout.PlateWidth / 2 + 8, TalkLayout.PlateY - 10, TalkLayout.PlateWidth - 16, 20);
        var plateColour = talk.MeanColour(plate);
        output.WriteLine($"plate colour {plateColour}");
        Assert.True(plateColour.R > plateColour.B + 0.1f, "the name plate should be rose");
        // Rose plate, white name: anything bluish is a piece of some other picture drawn for a glyph.
        Assert.True(Share(talk, plate, c => c.B > c.R + 0.1f) < 0.002f, "the name should be drawn in glyphs");

        // Over the dimmed story, each button is a light band with dark caption text.
        var top = new RectF(-TalkLayout.ChoiceWidth / 2 + 30, TalkLayout.ChoiceSpacing / 2 + 8, TalkLayout.ChoiceWidth - 60, TalkLayout.ChoiceHeight - 16);
        var gap = new RectF(-300, TalkLayout.ChoiceSpacing / 2 + TalkLayout.ChoiceHeight + 40, 600, 80);
        output.WriteLine($"button luma {Luma(choice!.MeanColour(top)):0.00}, backdrop luma {Luma(choice.MeanColour(gap)):0.00}");
        Assert.True(Luma(choice.MeanColour(top)) > Luma(choice.MeanColour(gap)) + 0.1f);
        Assert.True(Share(choice, top, c => Luma(c) < 0.45f) > 0.01f, "the caption should be drawn");

        // The keyboard's focus: a deep rose rim around the first button, none around the second.
        // The rim stands out above the button's own top edge.
        var rim = new RectF(-40, first.Top + 1, 80, 4);
        var otherRim = new RectF(-40, second.Top + 1, 80, 4);
        static bool Deep(Color c) => c.R > c.G + 0.2f && Luma(c) < 0.5f;
        output.WriteLine($"focus rim {focused!.MeanColour(rim)}, other rim {focused.MeanColour(otherRim)}");
        Assert.True(Share(focused, rim, Deep) > 0.8f, "the focused button should show its rim");
        Assert.True(Share(focused, otherRim, Deep) < 0.1f, "only the focused button has a rim");

        // Hidden: the light window and the choices' dimmed backdrop are gone; the picture shows as it is.
        // The same picture above the buttons, undimmed.
        var above = new RectF(-320, 300, 640, 150);
        output.WriteLine($"hidden: window area luma {Luma(hidden!.MeanColour(window)):0.00}, above {Luma(hidden.MeanColour(above)):0.00} (dimmed {Luma(choice.MeanColour(above)):0.00})");
        Assert.True(Luma(hidden.MeanColour(window)) < windowLuma - 0.15f, "the window should be hidden");
        Assert.True(Luma(hidden.MeanColour(above)) > Luma(choice.MeanColour(above)) * 1.15f, "the choices' backdrop should be hidden");
    }
}

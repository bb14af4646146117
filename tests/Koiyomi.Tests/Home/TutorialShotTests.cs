using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Home;

/// <summary>The tutorial's five bubbles in a real window: a closed outline, and a hint that reads and stays on the canvas.</summary>
[Collection(WindowTests.Name)]
public sealed class TutorialShotTests(ITestOutputHelper output)
{
    public static string ShotDir => Path.Combine(Path.GetTempPath(), "koiyomi-tutorial-shots");

    [SkippableFact]
    public void Every_bubble_has_a_whole_outline_and_a_readable_hint_inside_the_canvas()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi tutorial shots", ShotDir);
        var dm = w.Boot();
        w.Host.Scenes.LoadNow(nameof(Enums.Scenes.MyPageScene));
        dm.m_TutrialNo = 1;
        w.Host.Step();
        w.Host.RunFor(1);
        var manager = TutrialManager.Instance!;
        for (var i = 1; i <= 5; i++)
        {
            if (i > 1)
            {
                manager.TapBtnFukidashi();
                w.Host.RunFor(0.5);
            }
            var shot = w.Shot($"bubble{i}");
            var bubble = Bounds(manager.m_Fukidashi!);
            var hint = Bounds(manager.m_Fukidashi!.FindChild("txt_Next")!);
            var mean = shot.MeanColour(hint);
            var ink = Share(shot, hint, c => Luma(c) < 0.6f);
            output.WriteLine($"bubble {i}: {bubble}, hint {hint}, background {mean}, ink {ink:0.00}");
            // Inside the band the bubble's body covers whichever way its tail points, so inside the canvas too.
            Assert.InRange(hint.X, bubble.X, bubble.Right);
            Assert.InRange(hint.Right, bubble.X, bubble.Right);
            Assert.InRange(hint.Y, bubble.Y + TutorialLayerBuilder.BubbleTail, bubble.Top - TutorialLayerBuilder.BubbleTail);
            Assert.InRange(hint.Top, bubble.Y + TutorialLayerBuilder.BubbleTail, bubble.Top - TutorialLayerBuilder.BubbleTail);
            Assert.True(bubble.X > -Canvas.Width / 2 && bubble.Right < Canvas.Width / 2, $"bubble {i} runs to the canvas's edge");
            // Dark letters on the bubble's light cream, not pink on the dimmed page.
            Assert.True(Luma(mean) > 0.8f, $"the hint of bubble {i} lies on {mean}");
            Assert.True(ink > 0.03f, $"the hint of bubble {i} has too little dark ink ({ink:0.00})");
        }
    }
}

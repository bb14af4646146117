/*
 * Plays a five-block scenario in the real talk scene, takes one shot per block and compares the
 * mean colour of the same face area across the shots. The loop steps frames, shoots whenever the
 * scenario waits for a tap, then taps to go on. The scenario folder is static state, so it is set
 * before the launch and put back to null afterwards.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Stage;

/// <summary>
/// How figures and stills lie on each other in the real window: a half-faded figure is the blend of the whole
/// figure and what is behind it (its face no lighter patch), and a still covers the figures on stage.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class FigureLayerShotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Blank lines part the blocks: 0 background, 1 full figure, 2 half-faded figure, 3 still over
    /// the figure, 4 still alone. Block 3 first restores full alpha, so a figure showing through
    /// the still would be at its plainest.
    /// </summary>
    private const string Story =
        "*:BG(filename=IMG_BG_011_b,alpha=1,wait=0)\n背景だけ。\n\n" +
        "*:CHARA(name=yuzu,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=center)\n立っている。\n\n" +
        "*:CHARA(name=yuzu,alpha=0.5,endAlpha=0.5)\n半分だけ見える。\n\n" +
        "*:CHARA(name=yuzu,alpha=1,endAlpha=1)\n*:STILL(filename=IMG_STL_ZEN_005,alpha=1,endAlpha=1,time=0)\nスチルの前。\n\n" +
        "*:CHARA_DELETE(name=yuzu)\nスチルだけ。\n";

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [SkippableFact]
    public void A_half_faded_figure_is_one_picture_and_a_still_covers_the_figures()
    {
        Needs.Display();
        var dir = Directory.CreateTempSubdirectory("koiyomi-layers-").FullName;
        try
        {
            using var w = new ShotKit.Window("Koiyomi figure layers", ShotFolder.Of("layers"));
            File.WriteAllText(Path.Combine(dir, "SCR_LAYERS.txt"), Story);
            CommandManager.SinarioFolder = dir + "/";
            w.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
            Assert.True(TalkLaunch.Prepare("SCR_LAYERS"));

            var shots = new Dictionary<int, Screenshot>();
            RectF face = default;
            // The time limit ends a stuck scenario; the count check after the loop then fails.
            while (Game.Time < 60 && shots.Count < 5)
            {
                w.Host.Step();
                var cm = CommandManager.Instance!;
                if (!cm.m_okTap || cm.IsOver) continue;
                var block = cm.m_cntTap - 1;
                // Measured once, while the figure is fully shown, and used for every shot, so the
                // figure must not move between blocks.
                if (block == 1)
                {
                    var c = Game.Scenes.Find("yuzu")!.GetComponent<CharacterCtr_talk>()!;
                    face = ShotKit.Drawn(c.m_Face!);
                }
                shots[block] = w.Shot("block-" + block);
                if (block < 4) cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
            }
            CommandManager.SinarioFolder = null;
            Assert.Equal(5, shots.Count);

            // Keeps the middle 80% of the face each way, so its edges do not affect the means.
            var inner = new RectF(face.X + face.W * 0.1f, face.Y + face.H * 0.1f, face.W * 0.8f, face.H * 0.8f);
            var back = shots[0].MeanColour(inner);
            var whole = shots[1].MeanColour(inner);
            var half = shots[2].MeanColour(inner);
            // An even blend: background 0.2 and figure 0.8 give 0.5. Were body and face faded
            // separately, only a quarter of the background would remain under the face.
            var expected = new Color((back.R + whole.R) / 2, (back.G + whole.G) / 2, (back.B + whole.B) / 2);
            output.WriteLine($"face area: background {back}, figure {whole}, half-faded {half}, expected {expected}");
            // If figure and background looked alike, the blend check below would pass without
            // proving anything.
            Assert.True(Distance(back, whole) > 0.1f, "the figure should stand out from the background here");
            Assert.True(Distance(expected, half) < 0.01f, $"the half-faded face area is {half}, not {expected}");

            var stillOver = shots[3].MeanColour(inner);
            var stillAlone = shots[4].MeanColour(inner);
            output.WriteLine($"still over the figure {stillOver}, still alone {stillAlone}");
            Assert.True(Distance(stillOver, stillAlone) < 0.02f, "the figure shows through the still");
        }
        finally
        {
            // Also covers an exception thrown before the reset above, so later tests do not look
            // in the deleted folder.
            CommandManager.SinarioFolder = null;
            Directory.Delete(dir, true);
        }
    }
}

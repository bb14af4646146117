/*
 * Opens the character scene in a real window and takes three pictures in one run: the roulette at
 * rest, the roulette half way through a turn, and a person's profile. Areas to measure come from
 * the bounds of the live nodes, so the checks follow the layout instead of fixed positions. The
 * pictures depend on their order, as each starts from the state the step before left behind.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Character;

/// <summary>The roulette mid-turn and at rest, and a profile, in a real window over the demo content.</summary>
[Collection(WindowTests.Name)]
public sealed class CharacterShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("character");

    [SkippableFact]
    public void Roulette_and_profile_show_what_they_must()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi character shots", ShotDir);
        w.Boot(0).m_SelectChara = Enums.Character.None;
        w.Host.Scenes.LoadNow(nameof(Enums.Scenes.CharacterScene));
        w.Host.RunFor(0.7);
        var cm = CharacterManager.Instance!;
        var roulette = cm.m_LSelect!.GetComponent<LSelectBackCtrl_chara>()!;

        var rest = w.Shot("roulette");
        // Portraits are picked by seat and not by person, so the size check holds whoever stands
        // in front.
        var front = roulette.m_Members.Single(m => m.m_No == 1).Node;
        var side = roulette.m_Members.Single(m => m.m_No == 2).Node;
        var (frontBox, sideBox) = (Bounds(front), Bounds(side));
        Assert.True(frontBox.W > 1.8f * sideBox.W, "the front portrait should be large and the others smaller");
        var frontColour = rest.MeanColour(frontBox);
        var backdrop = rest.MeanColour(new RectF(-40, 300, 80, 40));
        output.WriteLine($"front {frontColour}, plate {Bounds(roulette.m_NamePlate!.Node)}");
        // Either sign is enough: a mean brightness more than 0.03 away from the backdrop, or over
        // 5% of dark pixels. The second catches a portrait whose average happens to match the
        // backdrop, say 0.80 against 0.79.
        Assert.True(MathF.Abs(Luma(frontColour) - Luma(backdrop)) > 0.03f || Share(rest, frontBox, c => Luma(c) < 0.4f) > 0.05f,
            "the front portrait should show a person");
        Assert.Equal(roulette.m_NamePlate!.Sprite!.Rect.W, roulette.m_NamePlate.Node.Size.X);

        roulette.TapRight();
        // Half the move time catches the portraits between two seats. The full move time after it
        // makes 1.5 in all, so the turn is over before the profile opens.
        w.Host.RunFor(RollMemberCtrl_chara.MoveSeconds / 2);
        w.Shot("turning");
        w.Host.RunFor(RollMemberCtrl_chara.MoveSeconds);

        cm.m_SelectChara = CharacterManager.Chara.Kouki;
        cm.ShowLSelectOne();
        var profile = w.Shot("profile");
        var picture = cm.m_LSelectOne!.GetComponent<LSelectOneBackCtrl_chara>()!.m_imgProfile!.Node;
        Assert.True(Share(profile, Bounds(picture, 40), c => Luma(c) < 0.45f) > 0.05f, "the profile picture should be drawn");
    }
}

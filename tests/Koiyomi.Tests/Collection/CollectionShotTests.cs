/*
 * Photographs the collection scene in a real window in four states: the grid, a full-size still,
 * the avatar list and the choice view. The checks look at pixels, mostly at the spread within an
 * area, which is low where a plain colour is drawn and higher where a picture is. After the scene
 * has loaded, the manager's methods are called directly to change the view, so clicks are not
 * covered here.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Collection;

/// <summary>The collection's grid, full-size view, avatar list and choice view in a real window over the demo content.</summary>
[Collection(WindowTests.Name)]
public sealed class CollectionShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("collection");

    [SkippableFact]
    public void Grid_full_size_still_avatar_cards_and_choice_view_show_what_they_must()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi collection shots", ShotDir);
        var dm = w.Boot();
        foreach (var episode in new[] { 1, 4, 8 })
            dm.GetCharaEventDataFromNo(Enums.Character.Zenji, Enums.Event.Normal)[episode - 1] = (int)Enums.Status.Open;
        dm.m_OldScene = Enums.Scenes.TopScene;
        dm.m_SelectMenu = Enums.Menu.Collection;
        w.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        // The pattern also fails while there is no manager, so the wait needs no null check of its
        // own.
        Assert.True(w.Host.RunUntil(() => CollectionManager.Instance is { m_isLoadEND: true }, 10));
        w.Host.RunFor(0.6);
        var cm = CollectionManager.Instance!;
        var grid = cm.m_LStill!.GetComponent<LStillBackCtrl_cllc>()!.m_Btns;

        var shot = w.Shot("grid");
        RectF Thumb(int i) => Bounds(grid[i].m_Btn!.Node, 8);
        output.WriteLine($"open thumbnail spread {Spread(shot, Thumb(0)):0.00}, covered {Spread(shot, Thumb(1)):0.00}");
        Assert.True(Spread(shot, Thumb(0)) > 0.1f, "an obtained still should show its thumbnail");
        var cover = shot.MeanColour(Thumb(1));
        // Rose is judged as bright red that exceeds blue by more than 0.03; a white or grey cover
        // has them equal and fails.
        Assert.True(cover.R > 0.8f && cover.R > cover.B + 0.03f, $"a covered still should be under the soft rose cover ({cover})");

        cm.ShowZoomStill(1);
        var zoom = w.Shot("zoom");
        var body = new RectF(-300, -540, 600, 900);
        Assert.True(Spread(zoom, body) > 0.1f, "the full-size still should fill the canvas");
        // Two strips of equal size, one 100 units further along, are compared with each other, so
        // the result depends less on how bright the demo still is.
        var header = Luma(zoom.MeanColour(new RectF(-320, Canvas.Height / 2 - 100, 640, 90)));
        var under = Luma(zoom.MeanColour(new RectF(-320, Canvas.Height / 2 - 200, 640, 90)));
        Assert.True(header < under - 0.15f, $"the header bar should be darker than the still under it ({header:0.00} against {under:0.00})");
        // The view is closed by hand, or it could still lie over the avatar list in the next
        // picture.
        cm.m_LZoomStl!.SetActive(false);

        // The layer and the category buttons are set by separate calls, so both are needed for the
        // state a click would give.
        cm.ShowLayer(1);
        cm.TypeBtnSet(1);
        w.Host.RunFor(0.2);
        var list = w.Shot("avatars");
        var first = cm.m_Layers[1].GetComponent<LAvaterBackCtrl_cllc>()!.m_BtnsGroup!.Children[0];
        Assert.True(Spread(list, Bounds(first, 10)) > 0.1f, "an avatar card should show its picture over its background");

        cm.ShowSelectAvater(2);
        var choice = w.Shot("choice");
        Assert.True(Spread(choice, new RectF(-200, -200, 400, 500)) > 0.1f, "the choice view should show the avatar large");
    }
}

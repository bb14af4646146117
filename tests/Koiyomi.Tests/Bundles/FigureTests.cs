/*
 * Checks how talk figures are loaded from face bundles and how body and face pictures are cut from
 * them. Each test gets its own BundlesHost with the start-up bundles and the figure Zen already
 * written and the talk scene started. LoadFigure then asks TalkManager for a figure and steps
 * frames until the busy flag drops, after which the lookups by name can be checked. The last tests
 * look at timing and memory: bundles opened ahead, the size of the shared picture cache and which
 * figures are decoded early.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the content
/// root, the log and the picture cache are static.
/// </summary>
[Collection(ProcessWide.Name)]
public class FigureTests : IDisposable
{
    private const string Zen = "FGR_ZEN_A_001";
    /// <summary>
    /// Each pattern has its own purpose: the first gives position and size, the second has another
    /// position and a cell in the lower row, the third uses the second sheet, and the fourth names
    /// a sheet that is never written.
    /// </summary>
    private static readonly Pattern[] ZenFaces =
    {
        new("FAC_01", PosX: 10, PosY: 120, W: 50, H: 40, Index: 0),
        new("FAC_02", PosX: 99, PosY: 99, W: 50, H: 40, Index: 5),
        new("FAC_03", "eyemou_2", W: 50, H: 40, Index: 6),
        new("FAC_04", "eyemou_9", W: 50, H: 40, Index: 1),
    };
    private readonly BundlesHost _h = new();

    public FigureTests()
    {
        // The bundles must be on disk before StartTalk, which loads the scene and waits for the
        // opening of the start-up bundles to finish.
        _h.WriteStartupBundles();
        _h.WriteFigure(Zen, ZenFaces, sheets: new[] { "eyemou", "eyemou_2", "eyemou_4" });
        _h.StartTalk();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Loading_a_figure_records_its_sheets_and_patterns_and_ends_the_busy_flag()
    {
        _h.Talk.SetCHARAData(Zen);
        // SetCHARAData returns while the load is still under way; the flag drops only on a later
        // frame.
        Assert.True(_h.Talk.m_isUsing);
        Assert.True(_h.StepUntil(() => !_h.Talk.m_isUsing));

        var c = Assert.Single(_h.Talk.m_CharacterData);
        Assert.Equal(Zen, c.m_Name);
        // The number in the sheet name picks the slot. The missing eyemou_3 leaves its slot null
        // and eyemou_4 does not move up.
        Assert.Equal(("eyemou", "eyemou_2", null, "eyemou_4"), (c.m_Eye_1?.m_Name, c.m_Eye_2?.m_Name, c.m_Eye_3?.m_Name, c.m_Eye_4?.m_Name));
        // Stays null although the bundle has a body picture; GetBodySprite is the way to get it.
        Assert.Null(c.m_Body);
        Assert.Equal(ZenFaces.Select(p => p.Name), c.m_Faces.Select(f => f.m_Name));
        // The bundle goes by the lower-case name, while the figure keeps the spelling it was asked
        // for.
        Assert.NotNull(_h.Keeper.GetAssetBundleFromName("face/fgr_zen_a_001"));
    }

    [Fact]
    public void Figure_names_are_compared_exactly()
    {
        _h.LoadFigure(Zen);

        Assert.True(_h.Talk.CheckCharaExist(Zen));
        Assert.False(_h.Talk.CheckCharaExist("fgr_zen_a_001"));
        // The lower-case spelling matches the bundle's name, yet the figure lookup must not find
        // it and answers zero or null.
        Assert.Equal(Vector3.Zero, _h.Talk.GetFacePos("fgr_zen_a_001"));
        Assert.Null(_h.Talk.GetFacePattern("fgr_zen_a_001", "FAC_01"));
    }

    [Fact]
    public void Position_and_size_come_from_the_first_pattern_and_are_zero_for_an_unknown_figure()
    {
        _h.LoadFigure(Zen);

        // The file's posY of 120 comes back as -120, and the 99, 99 of the second pattern plays no
        // part.
        Assert.Equal(new Vector3(10, -120, 0), _h.Talk.GetFacePos(Zen));
        Assert.Equal(new Vector2(50, 40), _h.Talk.GetFaceSize(Zen));
        Assert.Equal(Vector3.Zero, _h.Talk.GetFacePos("FGR_KOU_A_001"));
        Assert.Equal(Vector2.Zero, _h.Talk.GetFaceSize("FGR_KOU_A_001"));
    }

    [Fact]
    public void A_face_is_cut_from_its_sheet_as_a_new_picture_over_one_shared_texture()
    {
        _h.LoadFigure(Zen);

        // With four cells to a row, index 5 is column 1 of row 1, so x is 1 × 50 = 50. Heights
        // count from the bottom, so the lower row starts near 0; the cut begins at 1 and is 37
        // high, leaving out 1 at the bottom and 2 at the top of the cell's 40.
        var a = _h.Talk.GetFacePattern(Zen, "FAC_02")!;
        var b = _h.Talk.GetFacePattern(Zen, "FAC_02")!;

        // Sheet 200 × 80: cell 5 is the second of the lower row.
        Assert.Equal(new RectF(50, 1, 50, 37), a.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), a.Pivot);
        Assert.Equal(100f, a.PixelsPerUnit);
        Assert.Equal("FAC_02", a.Name);
        Assert.NotSame(a, b);
        Assert.Same(a.Texture, b.Texture);
        // The texture is the whole sheet, two rows of 40, and not a copy of the one cell.
        Assert.Equal(80, a.Texture.Height);
        Assert.NotSame(a.Texture, _h.Talk.GetFacePattern(Zen, "FAC_03")!.Texture);
    }

    [Theory]
    [InlineData("FAC_99")]   // no pattern of that name
    [InlineData("FAC_04")]   // its sheet is not in the bundle
    [InlineData("fac_01")]   // pattern names are exact
    public void A_face_that_cannot_be_cut_gives_none(string face)
    {
        _h.LoadFigure(Zen);

        Assert.Null(_h.Talk.GetFacePattern(Zen, face));
        // A face that cannot be cut is an ordinary answer of null, without an error line.
        Assert.Empty(_h.Errors);
    }

    [Fact]
    public void Of_patterns_sharing_a_name_the_last_is_cut()
    {
        _h.WriteFigure("FGR_REN_A_001", new[]
        {
            new Pattern("FAC_01", W: 50, H: 40, Index: 0), new Pattern("FAC_01", W: 50, H: 40, Index: 3),
        });
        _h.LoadFigure("FGR_REN_A_001");

        // Index 3 starts at 3 × 50 = 150; the first pattern of that name would have given 0.
        Assert.Equal(150, _h.Talk.GetFacePattern("FGR_REN_A_001", "FAC_01")!.Rect.X);
    }

    [Fact]
    public void The_body_is_the_bundle_s_base_picture_whatever_the_face()
    {
        _h.WriteFigure("FGR_YUZ_A_001", ZenFaces, body: false);
        _h.LoadFigure(Zen);
        _h.LoadFigure("FGR_YUZ_A_001");

        // No pattern is called "anything", so the face name has no say in which body is returned.
        var body = _h.Talk.GetBodySprite(Zen, "anything")!;
        Assert.Equal(new RectF(0, 0, 200, 300), body.Rect);
        // This figure does have a FAC_01, but its bundle was written without a body picture.
        Assert.Null(_h.Talk.GetBodySprite("FGR_YUZ_A_001", "FAC_01"));
    }

    /// <summary>
    /// Each action runs after the talk scene has started and before the figure is asked for. The
    /// first does nothing, so the bundle file is simply absent.
    /// </summary>
    public static TheoryData<string, Action<BundlesHost>> BrokenFigures => new()
    {
        { "no bundle file", _ => { } },
        { "no pattern file", h => h.WriteFigure("FGR_KOU_B_001", ZenFaces, patternFile: false) },
        { "damaged bundle", h => File.WriteAllText(Path.Combine(h.Root, "FireBase/face/fgr_kou_b_001"), "broken") },
    };

    [Theory]
    [MemberData(nameof(BrokenFigures))]
    public void A_figure_whose_bundle_or_pattern_file_is_missing_still_finishes_its_load(string why, Action<BundlesHost> make)
    {
        make(_h);

        // LoadFigure itself fails the test if the busy flag has not dropped after 10 real seconds.
        _h.LoadFigure("FGR_KOU_B_001");

        var c = Assert.Single(_h.Talk.m_CharacterData);
        Assert.Empty(c.m_Faces);
        // The figure counts as existing even without faces, so CheckCharaExist does not promise
        // that a picture can be had.
        Assert.True(_h.Talk.CheckCharaExist("FGR_KOU_B_001"), why);
        Assert.Null(_h.Talk.GetFacePattern("FGR_KOU_B_001", "FAC_01"));
        Assert.Equal(Vector2.Zero, _h.Talk.GetFaceSize("FGR_KOU_B_001"));
    }

    [Fact]
    public void A_scenario_s_figures_opened_ahead_load_without_waiting_a_frame()
    {
        const string kou = "FGR_KOU_A_001", ren = "FGR_REN_A_001";
        _h.WriteFigure(kou, ZenFaces);
        _h.WriteFigure(ren, ZenFaces);
        _h.LoadFigure(Zen);
        // The story names Zen as well, between the other two, to show that a loaded figure is left
        // out.
        const string story = "*:CHARA(name=k,filename=FGR_KOU_A_001,face=FAC_01,space=left)\n【光希】\nやあ\n\n" +
                             "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_01,space=right)\n" +
                             "*:CHARA(name=r,filename=FGR_REN_A_001,face=FAC_01,space=center)";

        // Zen is loaded already, so only the other two are opened ahead; nothing shows in the list or the log yet.
        _h.Talk.PrepareFigures(ScenarioScript.Cut("SCR_TEST.txt", story, _h.Talk.CheckCharaExist).Resources.FACENames);
        Assert.Equal(new[] { "fgr_kou_a_001", "fgr_ren_a_001" }, _h.Keeper.PreparedPaths.Select(Path.GetFileName).Order());
        // Both opens must have ended first; one still under way could keep the busy flag set after
        // SetCHARAData.
        Assert.True(_h.StepUntil(() => AssetBundle.OpensInFlight == 0));
        _h.Host.Step();
        // Opened ahead is not yet listed: a bundle joins m_ABList only once its figure is asked
        // for.
        Assert.DoesNotContain(_h.Keeper.m_ABList, b => b.Name is "face/fgr_kou_a_001" or "face/fgr_ren_a_001");

        var frame = _h.Host.FrameCount;
        // Asked for in the opposite order to the story, so the list below shows the order of
        // asking and not that of opening.
        foreach (var figure in new[] { ren, kou })
        {
            _h.Talk.SetCHARAData(figure);
            // No frame is stepped between the call and this check, so the load must have ended
            // inside SetCHARAData.
            Assert.False(_h.Talk.m_isUsing, figure);
        }
        Assert.Equal(frame, _h.Host.FrameCount);
        Assert.Equal(new[] { "face/fgr_ren_a_001", "face/fgr_kou_a_001" }, _h.Keeper.m_ABList.TakeLast(2).Select(b => b.Name));
        Assert.NotNull(_h.Talk.GetFacePattern(kou, "FAC_01"));
        Assert.Empty(_h.Errors);
    }

    [Fact]
    public void Many_loads_of_the_same_figures_do_not_grow_the_picture_cache()
    {
        const string kou = "FGR_KOU_A_001";
        _h.WriteFigure(kou, ZenFaces);
        // Zen: body, eyemou, eyemou_2, eyemou_4; Kou: body, eyemou. Only these two bundles are counted, since
        // tests running alongside fill the shared cache with their own pictures.
        const int pictures = 6;
        AssetBundle[] bundles = Array.Empty<AssetBundle>();
        // Reads the bundles variable at each call, so it counts for whatever pair the loop stored
        // last.
        int Known() => bundles.Sum(BundleTextureCache.KnownCountOf);
        // The pictures of the latest story stay held, so a cache emptied by another test meanwhile keeps
        // remembering them rather than being refilled by fresh decodes.
        var shown = new List<Sprite?>();
        // Fifteen rounds of six pictures would make 90 if each load added its own.
        for (var story = 0; story < 15; story++)
        {
            _h.Host.Scenes.LoadNow("Talk");
            _h.Host.Step();
            // Lets go of the last story's pictures before this one's are loaded.
            shown.Clear();
            foreach (var figure in new[] { Zen, kou })
            {
                _h.LoadFigure(figure);
                shown.Add(_h.Talk.GetBodySprite(figure, "FAC_01"));
                foreach (var p in ZenFaces) shown.Add(_h.Talk.GetFacePattern(figure, p.Name));
            }
            bundles = new[] { "face/fgr_zen_a_001", "face/fgr_kou_a_001" }.Select(n => _h.Keeper.GetAssetBundleFromName(n)!).ToArray();
            // An upper limit only, since pictures decoded in the background may not have arrived
            // yet.
            Assert.True(Known() <= pictures, $"{Known()} pictures known in story {story}");
        }
        // Pictures decoded ahead of their first request land on a later frame.
        Assert.True(_h.StepUntil(() => Known() == pictures));
        // Gives late decodes time to arrive, so a count that climbs past six is still caught.
        _h.Host.RunFor(0.2);
        Assert.Equal(pictures, Known());
        GC.KeepAlive(shown);
    }

    [Fact]
    public void Only_the_first_figures_of_a_scene_have_their_pictures_decoded_while_it_loads()
    {
        // The order counts, as the first PrefetchedFigures of them are decoded ahead. That number
        // must stay below three here, or the index further down would run past the end.
        var figures = new[] { Zen, "FGR_KOU_A_001", "FGR_REN_A_001" };
        foreach (var f in figures[1..]) _h.WriteFigure(f, ZenFaces);
        foreach (var f in figures) _h.LoadFigure(f);
        var bundles = figures.Select(f => _h.Keeper.GetAssetBundleFromName("face/" + f.ToLowerInvariant())!).ToArray();
        bool DecodedAhead(AssetBundle b) => BundleTextureCache.KnownCountOf(b) > 0;

        // The decoded pictures land on a later frame.
        Assert.True(_h.StepUntil(() => bundles.Take(TalkManager.PrefetchedFigures).All(DecodedAhead)));
        // Without this extra time the next check could pass merely because an unwanted decode had
        // not landed yet.
        _h.Host.RunFor(0.2);
        Assert.False(DecodedAhead(bundles[TalkManager.PrefetchedFigures]), "a later figure's pictures were decoded before it was shown");
        // Shown, it still gets its picture.
        Assert.NotNull(_h.Talk.GetBodySprite(figures[^1], "FAC_01")?.Texture.Pixels);
    }
}

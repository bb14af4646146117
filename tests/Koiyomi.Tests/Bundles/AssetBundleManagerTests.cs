/*
 * Checks how AssetBundleManager opens, shares and closes bundles, on files that BundlesHost writes
 * for each test. Loading the Talk scene makes the keeper open six start-up bundles in turn and log
 * "FINISH AB."; further ones are asked for by name and path. While such a request is being opened,
 * m_isUsing is true, so tests step the host until it drops. Prepare opens files ahead of their
 * request without listing them. The state compared throughout is m_ABList, in order, together with
 * the logged lines.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

/// <summary>
/// The tests watch AssetBundle.OpensInFlight, a static count, so they belong to the serial
/// collection; bundles opened by a test running alongside could upset it.
/// </summary>
[Collection(ProcessWide.Name)]
public class AssetBundleManagerTests : IDisposable
{
    /// <summary>
    /// The order matters: tests compare it with the keeper's list as a sequence.
    /// </summary>
    private static readonly string[] StartupNames = { "bg", "stl", "voice/yuz", "voice/zen", "voice/kou", "voice/ren" };
    private readonly BundlesHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Read from the list on each use, so it shows the bundles open at that moment.
    /// </summary>
    private string[] Open => _h.Keeper.m_ABList.Select(b => b.Name).ToArray();

    [Fact]
    public void Start_up_opens_the_six_bundles_in_order_one_at_a_time()
    {
        _h.WriteStartupBundles();
        var most = 0;

        _h.Host.Scenes.LoadNow("Talk");
        // The count is sampled during the steps, because an overlap would no longer show once
        // everything is open.
        Assert.True(_h.StepUntil(() => Log.Memory.Contains("FINISH AB."), () => most = Math.Max(most, AssetBundle.OpensInFlight)));
        // Time for a second round of opening to show itself, which would log the line again.
        _h.Host.RunFor(0.5);

        Assert.Equal(StartupNames, Open);
        Assert.Equal(1, Log.Memory.Count("FINISH AB."));
        Assert.True(most <= 1, $"{most} bundles were being opened at once");
        Assert.Empty(_h.Errors);
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("damaged", true)]
    public void A_start_up_bundle_that_cannot_be_opened_is_left_out_with_one_line(string why, bool damaged)
    {
        // The fifth of six is left out, so voice/ren in the list shows that opening goes on after
        // a failure.
        _h.WriteStartupBundles(leaveOut: "voice/kou");
        if (damaged) File.WriteAllText(Path.Combine(_h.Root, "FireBase/voice/kou"), "PK not really");

        _h.StartTalk();

        Assert.Equal(StartupNames.Where(n => n != "voice/kou"), Open);
        Assert.Single(_h.Errors);
        Assert.Null(_h.Keeper.GetAssetBundleFromName("voice/kou"));
        Assert.True(Log.Memory.Contains("FINISH AB."), why);
    }

    [Fact]
    public void Names_are_compared_exactly()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();

        Assert.NotNull(_h.Keeper.GetAssetBundleFromName("bg"));
        Assert.Null(_h.Keeper.GetAssetBundleFromName("BG"));
        Assert.Null(_h.Keeper.GetAssetBundleFromName("bg "));
    }

    [Fact]
    public void An_open_bundle_is_reused_at_once_and_its_path_is_logged()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();
        var before = _h.Keeper.m_ABList.ToArray();

        _h.Keeper.SetAssetBundleWithName("stl", "/FireBase/stl");

        // No step is taken in between: a bundle that is already open is ready when the call
        // returns.
        Assert.False(_h.Keeper.m_isUsing);
        Assert.Equal(before, _h.Keeper.m_ABList);
        Assert.Contains("/FireBase/stl", Log.Memory.Texts(LogLevel.Debug));
    }

    [Fact]
    public void A_face_bundle_is_opened_once_for_every_story_that_uses_the_figure()
    {
        _h.WriteStartupBundles();
        _h.WriteFigure("FGR_ZEN_A_001", new[] { new Pattern("FAC_01") });
        _h.StartTalk();

        _h.Keeper.SetAssetBundleWithName("face/fgr_zen_a_001", "/FireBase/face/fgr_zen_a_001");
        // A bundle not yet open is only asked for here; it can be looked up once m_isUsing has
        // dropped.
        Assert.True(_h.Keeper.m_isUsing);
        Assert.True(_h.StepUntil(() => !_h.Keeper.m_isUsing));
        var face = _h.Keeper.GetAssetBundleFromName("face/fgr_zen_a_001");
        Assert.NotNull(face);

        // The next story is a new talk scene; the keeper is the one from before.
        _h.Host.Scenes.LoadNow("Talk");
        _h.LoadFigure("FGR_ZEN_A_001");

        Assert.Same(face, _h.Keeper.GetAssetBundleFromName("face/fgr_zen_a_001"));
        Assert.Equal(StartupNames.Append("face/fgr_zen_a_001"), Open);
    }

    [Fact]
    public void A_later_keeper_removes_itself_and_the_first_survives_scene_changes()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();
        var first = _h.Keeper;

        _h.Host.Scenes.LoadNow("Other");
        _h.Host.RunFor(0.5);

        var keepers = _h.Host.Scenes.FindObjectsOfType<AssetBundleManager>().ToArray();
        Assert.Same(first, Assert.Single(keepers));
        Assert.False(first.IsDestroyed);
        // A second line would mean that another keeper had also opened the start-up bundles.
        Assert.Equal(1, Log.Memory.Count("FINISH AB."));
        Assert.Equal(StartupNames, Open);
    }

    [Fact]
    public void Clearing_closes_everything_until_the_bundles_are_opened_again()
    {
        _h.WriteStartupBundles();
        _h.WriteFigure("FGR_KOU_A_001", new[] { new Pattern("FAC_01") });
        _h.StartTalk();
        _h.LoadFigure("FGR_KOU_A_001");
        // Taken before the clearing, to show that closing a bundle leaves the textures already
        // handed out usable.
        var still = _h.Talk.GetStillSprite("IMG_STL_ZEN_001")!;

        _h.Keeper.TapBtnChacheClear();

        Assert.Contains("True", Log.Memory.Texts(LogLevel.Debug));
        Assert.Empty(_h.Keeper.m_ABList);
        Assert.Null(_h.Talk.GetBGSprite("IMG_BG_001_b"));
        Assert.Null(_h.Talk.GetBodySprite("FGR_KOU_A_001", "FAC_01"));
        Assert.False(still.Texture.IsDisposed);

        // The first start-up has already logged "FINISH AB."; without clearing the log the wait
        // below would end at once.
        Log.Memory.Clear();
        _h.Keeper.LoadAssetBundle();
        Assert.True(_h.StepUntil(() => Log.Memory.Contains("FINISH AB.")));
        Assert.Equal(StartupNames, Open);
        // LoadAssetBundle brings back only the start-up bundles, so the figure has to be asked for
        // again.
        _h.LoadFigure("FGR_KOU_A_001");
        Assert.NotNull(_h.Talk.GetBodySprite("FGR_KOU_A_001", "FAC_01"));
    }

    [Fact]
    public void Unloading_takes_one_bundle_off_and_an_unknown_name_changes_nothing()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();
        var bg = _h.Talk.GetBGSprite("IMG_BG_001_b")!;

        _h.Keeper.UnLoadAssetBundle("bg");
        _h.Keeper.UnLoadAssetBundle("nothing/like/this");

        Assert.Equal(StartupNames.Skip(1), Open);
        // New lookups fail, yet the sprite fetched earlier keeps its texture.
        Assert.Null(_h.Talk.GetBGSprite("IMG_BG_001_b"));
        Assert.Equal(64, bg.Texture.Width);
        Assert.False(bg.Texture.IsDisposed);
    }

    [Fact]
    public void A_file_holding_a_bundle_that_is_already_open_adds_nothing()
    {
        _h.WriteStartupBundles();
        // The file lies under a face path but holds a bundle named bg. The name inside decides, so
        // it clashes with the open bg: the request ends with one error line and the first bundle
        // stays.
        _h.WriteBundle("FireBase/face/fgr_ren_a_001", "bg", ("base_image.png", BundlesHost.Png(4, 4)));
        _h.StartTalk();
        var bg = _h.Keeper.GetAssetBundleFromName("bg");

        _h.Keeper.SetAssetBundleWithName("face/fgr_ren_a_001", "/FireBase/face/fgr_ren_a_001");
        Assert.True(_h.StepUntil(() => !_h.Keeper.m_isUsing));

        Assert.Equal(StartupNames, Open);
        Assert.Same(bg, _h.Keeper.GetAssetBundleFromName("bg"));
        Assert.Single(_h.Errors);
    }

    [Fact]
    public void A_path_leading_out_of_the_data_folder_is_not_opened()
    {
        _h.WriteStartupBundles();
        var outside = Path.Combine(Path.GetTempPath(), "koiyomi-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            _h.WriteBundle("../" + Path.GetFileName(outside) + "/x", "face/x", ("base_image.png", BundlesHost.Png(4, 4)));
            _h.StartTalk();

            // Two steps up from FireBase/face reach the data folder and the third leaves it. A
            // bundle was written outside beforehand, so that a refusal does not come merely from a
            // missing file.
            _h.Keeper.SetAssetBundleWithName("face/x", "/FireBase/face/../../../" + Path.GetFileName(outside) + "/x");

            Assert.True(_h.StepUntil(() => !_h.Keeper.m_isUsing));
            Assert.Null(_h.Keeper.GetAssetBundleFromName("face/x"));
            Assert.Single(_h.Errors);
        }
        finally { Directory.Delete(outside, true); }
    }

    private const string ZenPath = "/FireBase/face/fgr_zen_a_001", RenPath = "/FireBase/face/fgr_ren_a_001";

    /// <summary>
    /// Prepares the files and waits until no open is in flight, then gives the host one more frame.
    /// The keeper must exist already, so StartTalk comes first.
    /// </summary>
    private void PrepareAndSettle(params string[] paths)
    {
        foreach (var p in paths) _h.Keeper.Prepare(p);
        Assert.True(_h.StepUntil(() => AssetBundle.OpensInFlight == 0));
        _h.Host.Step();
    }

    [Fact]
    public void Prepared_bundles_join_the_list_at_their_requests_in_request_order()
    {
        _h.WriteStartupBundles();
        _h.WriteFigure("FGR_ZEN_A_001", new[] { new Pattern("FAC_01") });
        _h.WriteFigure("FGR_REN_A_001", new[] { new Pattern("FAC_01") });
        _h.StartTalk();

        // Prepared in the opposite order to the requests below, so the list can show which of the
        // two counts.
        PrepareAndSettle(RenPath, ZenPath);
        Assert.Equal(StartupNames, Open);

        _h.Keeper.SetAssetBundleWithName("face/fgr_zen_a_001", ZenPath);
        // The file was opened beforehand, so the request is done without a wait.
        Assert.False(_h.Keeper.m_isUsing);
        _h.Keeper.SetAssetBundleWithName("face/fgr_ren_a_001", RenPath);
        Assert.False(_h.Keeper.m_isUsing);

        Assert.Equal(StartupNames.Append("face/fgr_zen_a_001").Append("face/fgr_ren_a_001"), Open);
        Assert.Empty(_h.Keeper.PreparedPaths);
        Assert.Equal(new[] { ZenPath, RenPath }, Log.Memory.Texts(LogLevel.Debug).Where(t => t.StartsWith("/FireBase/face/")));
        Assert.Empty(_h.Errors);
    }

    [Fact]
    public void A_prepared_file_that_cannot_be_opened_writes_its_one_line_at_the_request()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();

        // Neither file can be opened, but failures stay quiet until someone asks. The second path
        // is never requested and so never writes a line.
        PrepareAndSettle(ZenPath, "/FireBase/face/../../../outside");
        Assert.Empty(_h.Errors);

        _h.Keeper.SetAssetBundleWithName("face/fgr_zen_a_001", ZenPath);

        Assert.False(_h.Keeper.m_isUsing);
        Assert.Contains("does not exist", Assert.Single(_h.Errors));
        Assert.Equal(StartupNames, Open);
    }

    [Fact]
    public void Clearing_drops_the_prepared_bundles_too()
    {
        _h.WriteStartupBundles();
        _h.WriteFigure("FGR_ZEN_A_001", new[] { new Pattern("FAC_01") });
        _h.StartTalk();
        PrepareAndSettle(ZenPath);

        _h.Keeper.TapBtnChacheClear();

        Assert.Empty(_h.Keeper.PreparedPaths);
        _h.Keeper.SetAssetBundleWithName("face/fgr_zen_a_001", ZenPath);
        // The prepared copy is gone, so the request has to open the file again and takes time.
        Assert.True(_h.Keeper.m_isUsing);
        Assert.True(_h.StepUntil(() => !_h.Keeper.m_isUsing));
        // The start-up bundles stay closed too; a single request does not bring them back.
        Assert.Equal(new[] { "face/fgr_zen_a_001" }, Open);
    }
}

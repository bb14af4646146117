/*
 * Fetches single backgrounds, stills and voices through a storage client from a loopback store
 * that serves a folder, and checks what reaches the talk scene. The constructor fills that folder,
 * starts the scene and then gives the talk manager the client. Most tests go through Fetch, which
 * follows one load by the talk manager's busy flag and the command manager's list of ended loads.
 * They then compare the talk and voice managers' lists, and the object names the store was asked
 * for.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

[Collection(ProcessWide.Name)]
public class CloudFetchTests : IDisposable
{
    private readonly BundlesHost _h = new();
    private readonly LoopbackStore _store;
    private readonly CloudStorage _client;

    public CloudFetchTests()
    {
        var folder = Path.Combine(_h.Root, "store");
        // Sizes differ from the start-up bundles' (48 × 24 here, 64 × 32 there), so a wrong source
        // would show in the asserted rectangle.
        Write(folder, "MOREL/BG/IMG_BG_001_b.jpg", BundlesHost.Jpg(48, 24));
        Write(folder, "MOREL/BG/IMG_BG_002_m.jpg", BundlesHost.Jpg(24, 24));
        Write(folder, "MOREL/BG/IMG_BG_009_n.jpg", "not a picture"u8.ToArray());
        Write(folder, "MOREL/STILL/IMG_STL_ZEN_001.jpg", BundlesHost.Jpg(30, 60));
        Write(folder, "MOREL/VOICE/ZEN/b0002.wav", BundlesHost.Wav(300));
        Write(folder, "MOREL/VOICE/KOU/c0007.wav", BundlesHost.Wav(300));
        _store = new LoopbackStore(folder);
        _client = _store.Client();
        _h.WriteStartupBundles();
        _h.StartTalk();
        // The talk manager exists once the scene is loaded, so the client can be handed over only
        // after StartTalk.
        _h.Talk.Storage = _client;
    }

    /// <summary>
    /// The store's folder lies below the host's root, which the host deletes, so the store is
    /// closed before the host.
    /// </summary>
    public void Dispose() { _client.Dispose(); _store.Dispose(); _h.Dispose(); }

    private static void Write(string folder, string name, byte[] data)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>Runs one fetch to its end: the busy flag drops at the start and is raised at the end with one more load ended.</summary>
    private void Fetch(Action<TalkManager> start)
    {
        var loads = _h.Commands.m_Loads.Count;
        // Raised by hand so that the next check proves the start itself lowered it. The polarity
        // is the reverse of a figure load, which holds the flag up while it runs.
        _h.Talk.m_isUsing = true;
        start(_h.Talk);
        Assert.False(_h.Talk.m_isUsing);
        Assert.True(_h.StepUntil(() => _h.Commands.m_Loads.Count > loads));
        Assert.Equal(loads + 1, _h.Commands.m_Loads.Count);
        // The entry is true for failed fetches too: it records that the load ended, not that
        // something arrived.
        Assert.True(_h.Commands.m_Loads[^1]);
        Assert.True(_h.Talk.m_isUsing);
    }

    [Fact]
    public void Backgrounds_and_stills_arrive_as_whole_pictures_named_after_themselves()
    {
        Fetch(t => t.SetBGData("IMG_BG_001_b"));
        Fetch(t => t.SetSTLData("IMG_STL_ZEN_001"));

        var bg = Assert.Single(_h.Talk.m_BGData);
        Assert.Equal(("IMG_BG_001_b", new RectF(0, 0, 48, 24), Vector2.Zero, 100f), (bg.Name, bg.Rect, bg.Pivot, bg.PixelsPerUnit));
        Assert.Equal("IMG_STL_ZEN_001", Assert.Single(_h.Talk.m_STILLData).Name);
        Assert.Equal(new[] { "MOREL/BG/IMG_BG_001_b.jpg", "MOREL/STILL/IMG_STL_ZEN_001.jpg" }, _store.Asked.Distinct());
    }

    [Fact]
    public void A_voice_is_asked_for_under_its_person_s_code_and_registered()
    {
        Fetch(t => t.SetVoiceData_("b0002"));

        // The letter "b" selects the ZEN folder. The start-up bundle voice/zen holds just b0001,
        // so b0002 must come from the store.
        Assert.Contains("MOREL/VOICE/ZEN/b0002.wav", _store.Asked);
        var voice = Assert.Single(_h.Voices.m_Voice);
        Assert.Equal(("b0002", 300), (voice.m_AudioName, voice.m_Audio!.Frames));
    }

    [Fact]
    public void A_missing_object_adds_nothing_but_still_ends_the_fetch()
    {
        Fetch(t => t.SetBGData("IMG_BG_404_b"));
        Fetch(t => t.SetVoiceData_("b0404"));
        Fetch(t => t.SetVoiceData_("z0001"));   // nobody's voice: an empty code

        Assert.Empty(_h.Talk.m_BGData);
        Assert.Empty(_h.Voices.m_Voice);
        Assert.Equal(1, Log.Memory.Count("b0404 is NOTHING."));
        Assert.Contains("MOREL/VOICE//z0001.wav", _store.Asked);
    }

    [Fact]
    public void A_failed_download_adds_nothing_and_a_voice_logs_why()
    {
        // Both objects exist in the store, so the failure comes from this list and not from a
        // missing name.
        _store.FailingDownloads.Add("MOREL/BG/IMG_BG_002_m.jpg");
        _store.FailingDownloads.Add("MOREL/VOICE/KOU/c0007.wav");

        Fetch(t => t.SetBGData("IMG_BG_002_m"));
        Fetch(t => t.SetVoiceData_("c0007"));

        Assert.Empty(_h.Talk.m_BGData);
        Assert.Empty(_h.Voices.m_Voice);
        Assert.Contains(Log.Memory.Texts(LogLevel.Debug), l => l.Contains("500"));
    }

    [Fact]
    public void Data_that_is_not_a_picture_adds_nothing_with_one_line()
    {
        Fetch(t => t.SetBGData("IMG_BG_009_n"));

        Assert.Empty(_h.Talk.m_BGData);
        Assert.Single(_h.Errors);
    }

    /// <summary>
    /// Were the names read as URL or path syntax, the first two would reach objects that exist: the
    /// still beside BG, and IMG_BG_001_b.jpg with a query after it. The expected names keep each
    /// character and add ".jpg" at the very end.
    /// </summary>
    [Theory]
    [InlineData("../STILL/IMG_STL_ZEN_001", "MOREL/BG/../STILL/IMG_STL_ZEN_001.jpg")]
    [InlineData("IMG_BG_001_b.jpg?alt=media&x=", "MOREL/BG/IMG_BG_001_b.jpg?alt=media&x=.jpg")]
    [InlineData("IMG_BG_001_b#", "MOREL/BG/IMG_BG_001_b#.jpg")]
    public void A_name_with_path_or_query_characters_stays_inside_one_object_name(string fileName, string objectName)
    {
        Fetch(t => t.SetBGData(fileName));

        Assert.Equal(objectName, Assert.Single(_store.Asked));
        Assert.Empty(_h.Talk.m_BGData);
    }

    [Fact]
    public void Fetches_running_together_each_end_once()
    {
        var loads = _h.Commands.m_Loads.Count;
        _h.Talk.SetBGData("IMG_BG_001_b");
        _h.Talk.SetBGData("IMG_BG_404_b");
        _h.Talk.SetSTLData("IMG_STL_ZEN_001");
        Assert.False(_h.Talk.m_isUsing);

        // The missing background counts as an end as well, hence three. The extra 0.2 seconds of
        // virtual time give a fetch that ends twice the chance to show.
        Assert.True(_h.StepUntil(() => _h.Commands.m_Loads.Count == loads + 3));
        _h.Host.RunFor(0.2);

        Assert.Equal(loads + 3, _h.Commands.m_Loads.Count);
        Assert.True(_h.Talk.m_isUsing);
        Assert.Single(_h.Talk.m_BGData);
        Assert.Single(_h.Talk.m_STILLData);
    }
}

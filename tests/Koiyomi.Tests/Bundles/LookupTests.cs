/*
 * Checks lookups in the bundles opened at start-up: backgrounds and stills by name, and voices by
 * the person their first letter stands for. Each test writes its own bundles before starting the
 * scene, because one needs a scene with none open. Voice results are read from the voice manager's
 * list through Registered.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

[Collection(ProcessWide.Name)]
public class LookupTests : IDisposable
{
    private readonly BundlesHost _h = new();

    public void Dispose() => _h.Dispose();

    private string[] Registered => _h.Voices.m_Voice.Select(v => v.m_AudioName).ToArray();

    [Fact]
    public void Backgrounds_and_stills_are_found_by_name_in_their_bundles()
    {
        _h.WriteStartupBundles();
        _h.StartTalk();
        // Copied before the lookups to show that neither hits nor misses change the list of open
        // bundles.
        var open = _h.Keeper.m_ABList.ToArray();

        var bg = _h.Talk.GetBGSprite("IMG_BG_001_b")!;
        Assert.Equal(("IMG_BG_001_b", 64f, 32f), (bg.Name, bg.Rect.W, bg.Rect.H));
        Assert.Equal(32f, _h.Talk.GetStillSprite("IMG_STL_ZEN_001")!.Rect.W);

        Assert.Null(_h.Talk.GetBGSprite("IMG_BG_404_b"));
        Assert.Null(_h.Talk.GetBGSprite("IMG_STL_ZEN_001"));     // a still is not a background
        Assert.Null(_h.Talk.GetStillSprite("IMG_BG_001_b"));
        Assert.Equal(open, _h.Keeper.m_ABList);
        Assert.Empty(_h.Errors);
    }

    [Fact]
    public void Lookups_before_the_bundles_are_open_find_nothing()
    {
        // LoadNow without StartTalk's wait: no frame has been stepped and no bundle file written.
        _h.Host.Scenes.LoadNow("Talk");

        Assert.Null(_h.Talk.GetBGSprite("IMG_BG_001_b"));
        _h.Talk.SetVoiceData("c0001");
        Assert.Empty(Registered);
    }

    /// <summary>
    /// The lookup adds ".wav" itself, so "c0001" matches the entry c0001.wav and a name already
    /// carrying the ending does not.
    /// </summary>
    [Theory]
    [InlineData("c0001", true)]    // voice/kou
    [InlineData("a0001", true)]    // voice/yuz
    [InlineData("d0001", true)]    // voice/ren
    [InlineData("A0001", false)]   // the person letter is case-sensitive
    [InlineData("e0001", false)]   // nobody's letter
    [InlineData("b0404", false)]   // not in voice/zen
    [InlineData("c0001.wav", false)]
    [InlineData("", false)]
    public void A_voice_is_registered_when_its_person_s_bundle_holds_it(string name, bool registered)
    {
        _h.WriteStartupBundles();
        _h.StartTalk();

        _h.Talk.SetVoiceData(name);

        // No frame is stepped after the call, so registration has to happen within it.
        Assert.Equal(registered ? new[] { name } : Array.Empty<string>(), Registered);
        if (registered) Assert.Equal(400, _h.Voices.m_Voice[0].m_Audio!.Frames);
    }

    [Fact]
    public void A_voice_is_looked_for_only_in_its_own_person_s_bundle()
    {
        _h.WriteStartupBundles();
        // c0002 lies in the heroine's bundle, where a "c" voice is never looked for.
        _h.WriteBundle("FireBase/voice/yuz", "voice/yuz", ("c0002.wav", BundlesHost.Wav()));
        _h.StartTalk();

        _h.Talk.SetVoiceData("c0002");

        Assert.Empty(Registered);
    }
}

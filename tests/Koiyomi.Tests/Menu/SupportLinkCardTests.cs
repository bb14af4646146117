/*
 * Puts the support scene on a MenuRig with BrowserOpener.Launch stubbed, so each test decides
 * whether the browser starts. OpenWith sets the stub before it taps a link, steps the rig once so
 * the scene can react, and hands back the scene's link card. The tests then check the card or send
 * it keys through the same rig. The launcher and the clipboard record are static, so their values
 * are not tied to one test instance.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>A web link the browser could not open shows its address on a card, which Ctrl+C or its button copies.</summary>
public sealed class SupportLinkCardTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LinkCard_support OpenWith(bool browserStarts, Action<SceneBackCtrl_support> tap)
    {
        var back = _rig.Support(Enums.Menu.Support);
        BrowserOpener.Launch = _ => browserStarts;
        tap(back);
        _rig.Step();
        return back.m_LinkCard!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_browser_the_card_shows_the_address_with_the_links_name(bool privacy)
    {
        var card = OpenWith(false, b => { if (privacy) b.TapBtnPrivacyPolicy(); else b.TapBtnQuillo(); });
        Assert.True(card.IsShown);
        var name = privacy ? SupportLinks.PrivacyPolicy : SupportLinks.HomePage;
        Assert.Equal(SupportLinks.Address(name), card.m_txtAddress!.text);
        Assert.Equal(privacy ? SceneBackCtrl_support.PrivacyPolicyTitle : SceneBackCtrl_support.HomePageTitle, card.m_txtTitle!.text);
    }

    [Fact]
    public void A_browser_that_starts_shows_no_card()
    {
        var card = OpenWith(true, b => b.TapBtnPrivacyPolicy());
        Assert.False(card.IsShown);
    }

    [Fact]
    public void Ctrl_C_copies_the_address_C_alone_does_not_and_Escape_closes_the_card()
    {
        var card = OpenWith(false, b => b.TapBtnQuillo());
        // C alone is pressed first: once the Ctrl+C below has set LastCopied, a null check could
        // no longer tell the two apart.
        _rig.Press(Key.C);
        Assert.Null(Clipboard.LastCopied);

        _rig.Input.Press(Key.C, held: Key.ControlLeft);
        _rig.Step(2);
        Assert.Equal(SupportLinks.Address(SupportLinks.HomePage), Clipboard.LastCopied);
        Assert.Equal(LinkCard_support.CopiedHint, card.m_txtHint!.text);

        _rig.Press(Key.Escape);
        Assert.False(card.IsShown);
        // Escape closes the card only; the same key press must not also leave the support scene
        // beneath it.
        Assert.Equal(nameof(Enums.Scenes.SupportScene), _rig.Host.Scenes.ActiveScene?.Name);
    }
}

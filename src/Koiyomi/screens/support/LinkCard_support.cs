using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A web link that could not be opened here (no browser on this computer) shows its address on a small card
/// instead, which the player can copy with Ctrl+C or the card's button and paste where they like.
/// </summary>
public sealed class LinkCard_support : Component
{
    public const string CannotOpen = "ブラウザをひらけませんでした。\nこちらのアドレスからご覧ください。";
    public const string CopyHint = "Ctrl+C でアドレスをコピーできます";
    public const string CopiedHint = "コピーしました";

    public Node? m_Layer;
    public Text? m_txtTitle;
    public Text? m_txtAddress;
    public Text? m_txtHint;

    public bool IsShown => m_Layer is { ActiveSelf: true };

    /// <summary>Opens the named page in the browser, or shows its address when the browser can't be started.</summary>
    public void OpenOrShow(string linkName, string title)
    {
        var address = SupportLinks.Address(linkName);
        // Only a web address is worth showing: anything else the table holds is refused by the opener too.
        if (address == null || BrowserOpener.Check(address) is not { } uri) return;
        if (BrowserOpener.Open(address)) return;
        if (m_txtTitle != null) m_txtTitle.text = title;
        if (m_txtAddress != null) m_txtAddress.text = uri.AbsoluteUri;
        if (m_txtHint != null) m_txtHint.text = CopyHint;
        m_Layer?.SetActive(true);
    }

    public void TapBtnCopy()
    {
        if (m_txtAddress == null || !IsShown) return;
        Clipboard.Copy(m_txtAddress.text);
        if (m_txtHint != null) m_txtHint.text = CopiedHint;
    }

    protected override void Update()
    {
        if (!IsShown || Game.Current == null) return;
        var input = Game.Input;
        var ctrl = input.KeyIsDown(Key.ControlLeft) || input.KeyIsDown(Key.ControlRight);
        if (ctrl && input.KeyWentDown(Key.C)) TapBtnCopy();
    }
}

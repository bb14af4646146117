using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The support screen: the config, tutorial and copyright panels and the two web links. Entered from the
/// menu's config entry, it opens the config panel at once.
/// </summary>
public sealed class SceneBackCtrl_support : Component
{
    public Node? m_LTutrial;
    public Node? m_LConfig;
    public Node? m_LCopyright;
    public Node? m_LFade;
    /// <summary>The address card of a link the browser could not open.</summary>
    public LinkCard_support? m_LinkCard;

    /// <summary>The close buttons of the panels, in the order above; Escape presses the one of the open panel.</summary>
    public Button?[] m_Closers = Array.Empty<Button?>();

    protected override void Start()
    {
        if (!DataManager.Exists) return;
        var dm = DataManager.Instance!;
        if (m_LFade != null)
        {
            dm.m_ActiveFadeL = m_LFade;
            m_LFade.SetActive(true);
        }
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
        if (dm.m_SelectMenu == Enums.Menu.Config) TapBtnConfig();
        dm.m_SelectMenu = Enums.Menu.None;
    }

    protected override void Update()
    {
        if (Game.Current == null || !Game.Input.KeyWentDown(Key.Escape)) return;
        Node?[] panels = { m_LTutrial, m_LConfig, m_LCopyright, m_LinkCard?.m_Layer };
        for (var i = 0; i < panels.Length && i < m_Closers.Length; i++)
        {
            if (panels[i] is not { ActiveInHierarchy: true } || m_Closers[i] is not { IsDestroyed: false } close) continue;
            close.Click();
            return;
        }
    }

    public void TapBtnConfig() => m_LConfig?.SetActive(true);
    public void TapBtnTutrial() => m_LTutrial?.SetActive(true);
    public void TapBtnCopyRight() => m_LCopyright?.SetActive(true);

    public const string PrivacyPolicyTitle = "プライバシーポリシー", HomePageTitle = "公式サイト";

    public void TapBtnPrivacyPolicy() => OpenLink(SupportLinks.PrivacyPolicy, PrivacyPolicyTitle);
    public void TapBtnQuillo() => OpenLink(SupportLinks.HomePage, HomePageTitle);

    private void OpenLink(string name, string title)
    {
        if (m_LinkCard != null) m_LinkCard.OpenOrShow(name, title);
        else SupportLinks.Open(name);
    }
}

using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One character tab of the still layer, with a selected and an unselected look.</summary>
public sealed class btnCharStillCtrl_cllc : Component
{
    public Enums.Character m_CharaNum;
    public Node? m_BtnON;
    public Node? m_BtnOFF;

    public void TapButton()
    {
        m_BtnON?.SetActive(true);
        m_BtnOFF?.SetActive(false);
        if (CollectionManager.Instance is not { } cm) return;
        cm.m_SelectChara = m_CharaNum;
        cm.TapBtnCharTab(this);
    }

    public void BtnOFF()
    {
        m_BtnON?.SetActive(false);
        m_BtnOFF?.SetActive(true);
    }
}

/// <summary>One tab of a tab group whose tabs swap their picture.</summary>
public sealed class btnCharaTabCtrl_cllc : Component
{
    public Enums.Character m_CharaNum;
    public btnCharaTabsCtrl_cllc? m_Btns;
    public Sprite? m_OF;
    public Sprite? m_ON;
    public bool m_isON;

    public void TapButton()
    {
        if (m_isON) return;
        m_Btns?.TapButton((int)m_CharaNum);
    }

    internal void Set(bool on)
    {
        m_isON = on;
        if (GetComponent<Image>() is { } img && (on ? m_ON : m_OF) is { } picture) img.Sprite = picture;
    }
}

/// <summary>A picture-swapping tab group, indexed by character; the first tab is on from the start.</summary>
public sealed class btnCharaTabsCtrl_cllc : Component
{
    public btnCharaTabCtrl_cllc[] m_Btns = Array.Empty<btnCharaTabCtrl_cllc>();

    protected override void Start() => TapButton(0);

    public void TapButton(int i_chara)
    {
        foreach (var b in m_Btns) b.Set(false);
        if (i_chara >= 0 && i_chara < m_Btns.Length) m_Btns[i_chara].Set(true);
    }
}

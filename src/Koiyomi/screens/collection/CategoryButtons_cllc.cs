using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One category button: stills or avatars. Its look swaps between two pictures.</summary>
public sealed class btnTypeCtrl_cllc : Component
{
    public CollectionManager.Category m_Type;
    public btnTypesCtrl_cllc? m_Btns;
    public Node? m_Btn;
    public Sprite? m_ON;
    public Sprite? m_OF;
    public bool m_isON;
    /// <summary>The label over the picture, which takes the colour that reads on it.</summary>
    public Text? m_Label;
    public Color m_LabelON = Color.White;
    public Color m_LabelOF = Palette.DeepRose;

    public void TapButton()
    {
        if (m_isON) return;
        m_Btns?.TapButton((int)m_Type);
        CollectionManager.Instance?.ShowLayer((int)m_Type);
    }

    public void BtnON() => Show(true);
    public void BtnOFF() => Show(false);

    private void Show(bool on)
    {
        m_isON = on;
        if (m_Btn != null && (on ? m_ON : m_OF) is { } picture) Tools.SpriteResize(m_Btn, picture);
        if (m_Label != null) m_Label.Color = on ? m_LabelON : m_LabelOF;
    }
}

/// <summary>The group of category buttons, indexed by category.</summary>
public sealed class btnTypesCtrl_cllc : Component
{
    public btnTypeCtrl_cllc[] m_Btns = Array.Empty<btnTypeCtrl_cllc>();

    public void TapButton(int i_BtnNo)
    {
        foreach (var b in m_Btns) b.BtnOFF();
        if (i_BtnNo >= 0 && i_BtnNo < m_Btns.Length) m_Btns[i_BtnNo].BtnON();
    }
}

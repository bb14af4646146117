using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The avatar choice view: browses the avatars left and right (wrapping at both ends) and sets the chosen one
/// as the my page's avatar.
/// </summary>
public sealed class L_SelectCtrl_cllc : Component
{
    public Classes.AvaterData? m_Data;
    public Image? m_imgAvatar;
    public Image? m_imgAvatarBG;
    public Text? m_txtName;
    public int m_No;
    /// <summary>Shown while the browsed avatar is the one already chosen.</summary>
    public Node? m_Current;

    protected override void Start() => Log.Debug("START.");

    private static int Count => DataManager.Optional?.m_AvaterDatas.Count ?? 0;

    public void SetInformation(int i_no)
    {
        m_No = i_no;
        Show();
    }

    public void TapBtnRight()
    {
        m_No = m_No == Count ? 1 : m_No + 1;
        Show();
    }

    public void TapBtnLeft()
    {
        m_No = m_No == 1 ? Count : m_No - 1;
        Show();
    }

    public void TapDecision()
    {
        if (m_Data != null && DataManager.Instance is { } dm) dm.m_AvaterNo = m_Data.m_No;
        Node.SetActive(false);
    }

    private void Show()
    {
        if (!DataManager.Exists) return;
        var dm = DataManager.Instance!;
        m_Data = dm.GetAvaterData(m_No);
        if (m_imgAvatar != null) m_imgAvatar.Sprite = m_Data.m_Avater;
        if (m_imgAvatarBG != null) m_imgAvatarBG.Sprite = dm.GetAvaterBGFromNum(m_Data.m_NumBG);
        if (m_txtName != null) m_txtName.text = m_Data.m_Name;
        m_Current?.SetActive(m_Data.m_No != 0 && m_Data.m_No == dm.m_AvaterNo);
    }

    // Left and right browse, Enter decides, as the view's own buttons do.
    protected override void Update()
    {
        if (Game.Current == null) return;
        var input = Game.Input;
        if (input.KeyWentDown(Key.Right)) TapBtnRight();
        else if (input.KeyWentDown(Key.Left)) TapBtnLeft();
    }
}

/// <summary>A panel that opens a choice view for one avatar number.</summary>
public sealed class L_AvaterCtrl_cllc : Component
{
    public int m_No;
    public L_SelectCtrl_cllc? m_LSelect;

    public void ShowSelect(int i_no)
    {
        m_No = i_no;
        if (m_LSelect == null) return;
        m_LSelect.Node.SetActive(true);
        m_LSelect.SetInformation(m_No);
    }
}

/// <summary>A fixed avatar button of such a panel; its number is set once.</summary>
public sealed class btnOneAvaterCtrl_cllc : Component
{
    public int m_No;
    public Node? m_Group;
    public Image? m_Avater;
    public bool m_isSet;

    public void SetButton(int i_no)
    {
        if (m_isSet) return;
        m_isSet = true;
        m_No = i_no;
    }

    public void TapButton() => m_Group?.GetComponent<L_AvaterCtrl_cllc>()?.ShowSelect(m_No);
}

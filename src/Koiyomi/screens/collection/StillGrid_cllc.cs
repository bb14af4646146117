using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The still grid of the selected character.</summary>
public sealed class LStillBackCtrl_cllc : Component
{
    public btnStillMinCtrl_cllc[] m_Btns = Array.Empty<btnStillMinCtrl_cllc>();

    public void SetBtns()
    {
        if (CollectionManager.Instance is not { } cm) return;
        var table = cm.GetStillTable((int)cm.m_SelectChara);
        for (var i = 0; i < m_Btns.Length; i++)
        {
            // A grid longer than the character's table hides the buttons it has no still for.
            var has = i < table.Count;
            m_Btns[i].Node.SetActive(has);
            if (has) m_Btns[i].SetStatus(table[i]);
        }
    }
}

/// <summary>One still of the grid: its thumbnail once obtained, else the lock cover, which takes the touch.</summary>
public sealed class btnStillMinCtrl_cllc : Component
{
    public Classes.STLData? m_Data;
    public Image? m_Btn;
    public Node? m_Lock;
    /// <summary>The still's name under the thumbnail; a hint of what is still to find while it is covered.</summary>
    public Text? m_txtName;

    public const string LockedName = "？？？";

    public void SetStatus(Classes.STLData data)
    {
        m_Data = data;
        var obtained = CollectionManager.Instance?.IsObtained(data) == true;
        // The grid's buttons are shared by the tabs: a covered one keeps no picture of another character's still.
        if (m_Btn != null) m_Btn.Sprite = obtained ? DataManager.Thumbnail(data) : null;
        m_Lock?.SetActive(!obtained);
        if (m_txtName != null) m_txtName.text = obtained ? data.m_Name : LockedName;
    }

    public void TapButton()
    {
        if (m_Data != null) CollectionManager.Instance?.ShowZoomStill(m_Data.m_No);
    }
}

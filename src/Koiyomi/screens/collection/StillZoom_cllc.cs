using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The full-size still over the whole canvas, with a header bar that a touch on the still toggles.</summary>
public sealed class L_StlZoomCtrl_cllc : Component
{
    public Image? m_imgStill;
    public Node? m_Header;
    /// <summary>The still's name in the header.</summary>
    public Text? m_txtName;

    public void ShowZoom(int i_StillNo)
    {
        if (CollectionManager.Instance is not { } cm) return;
        var picture = cm.GetSpriteFromName(cm.FullSizeName(i_StillNo));
        if (m_imgStill != null)
        {
            m_imgStill.Sprite = picture;
            // No picture: nothing is drawn rather than a blank white sheet.
            m_imgStill.Color = picture == null ? Color.Clear : Color.White;
        }
        if (m_txtName != null)
            m_txtName.text = cm.GetStillTable((int)cm.m_SelectChara).LastOrDefault(s => s.m_No == i_StillNo)?.m_Name ?? "";
        m_Header?.SetActive(true);
    }
}

/// <summary>The full-size picture: touching it shows or hides the header.</summary>
public sealed class imgZoomCtrl_cllc : Component, IPointerDownHandler
{
    public Node? m_Header;

    public void OnPointerDown(PointerEvent e) => Toggle();

    public void Toggle() => m_Header?.SetActive(!m_Header.ActiveSelf);
}

/// <summary>A group of thumbnail buttons with a full-size view of its own.</summary>
public sealed class G_MainCtrl_cllc : Component
{
    public L_StlZoomCtrl_cllc? m_LZoom;

    public void ShowZoom(int i_StillNo)
    {
        if (m_LZoom == null) return;
        m_LZoom.Node.SetActive(true);
        m_LZoom.ShowZoom(i_StillNo);
    }
}

/// <summary>A thumbnail button inside a <see cref="G_MainCtrl_cllc"/> group.</summary>
public sealed class btnThumbnailCtrl_cllc : Component
{
    public Node? m_Group;
    public Image? m_imgBtn;
    public Node? m_Lock;

    public void TapButton() => Node.Parent?.GetComponent<G_MainCtrl_cllc>()?.ShowZoom(0);
}

/// <summary>A container of event thumbnails.</summary>
public sealed class G_EventCtrl_cllc : Component { }

/// <summary>The backing of the full-size view.</summary>
public sealed class StillZoomBackCtrl_cllc : Component { }

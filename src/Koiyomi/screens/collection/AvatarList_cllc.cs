using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The scrolling list of every avatar, built once when its layer first starts.</summary>
public sealed class LAvaterBackCtrl_cllc : Component
{
    public Node? m_Btn;
    public Node? m_BtnsGroup;

    protected override void Start() => SetBtns();

    public void SetBtns()
    {
        if (m_Btn == null || m_BtnsGroup == null || !DataManager.Exists) return;
        var count = DataManager.Instance!.m_AvaterDatas.Count;
        for (var no = 1; no <= count; no++)
        {
            var copy = Node.Instantiate(m_Btn);
            Tools.setPapa(copy, m_BtnsGroup);
            Tools.setLocalPosition(copy, Vector3.Zero);
            Tools.setLocalScale(copy, Vector3.One);
            copy.Name = $"btnAvater{no}";
            if (copy.GetComponent<btnAvaterCtrl_cllc>() is { } card)
            {
                card.SetButton(no);
                // A copied button still calls the template's controller; each card answers for itself.
                if (copy.GetComponent<Button>() is { } button)
                {
                    button.RemoveAllListeners();
                    button.AddListener(card.TapButton);
                }
            }
            copy.SetActive(true);
        }
        m_BtnsGroup.GetComponent<CardGrid_cllc>()?.Arrange();
    }
}

/// <summary>One avatar card of the list: its background, its picture and its name.</summary>
public sealed class btnAvaterCtrl_cllc : Component
{
    public Classes.AvaterData? m_Data;
    public Image? m_BG;
    public Image? m_Btn;
    public Text? m_txtName;

    public void SetButton(int i_no)
    {
        if (!DataManager.Exists) return;
        var dm = DataManager.Instance!;
        m_Data = dm.GetAvaterData(i_no);
        if (m_BG != null) m_BG.Sprite = dm.GetAvaterBGFromNum(m_Data.m_NumBG);
        if (m_txtName != null) m_txtName.text = m_Data.m_Name;
        if (m_Btn != null) m_Btn.Sprite = m_Data.m_Avater;
    }

    public void TapButton()
    {
        if (m_Data != null) CollectionManager.Instance?.ShowSelectAvater(m_Data.m_No);
    }

    // The pictures are read a frame at a time after start-up; a card built before its picture came takes it now.
    protected override void Update()
    {
        if (m_Data == null) return;
        if (m_Btn is { Sprite: null } && m_Data.m_Avater != null) m_Btn.Sprite = m_Data.m_Avater;
        if (m_BG is { Sprite: null } && DataManager.Instance?.GetAvaterBGFromNum(m_Data.m_NumBG) is { } bg) m_BG.Sprite = bg;
    }
}

/// <summary>Scrolls the avatar list back to its top.</summary>
public sealed class btnAvaterToTopCtrl_cllc : Component
{
    public const float Seconds = 0.2f;

    public ScrollView? m_Scroll;

    public void TapButton() => StartRoutine(ie_tapBtn());

    public IEnumerator ie_tapBtn()
    {
        if (m_Scroll?.Content is not { } content) yield break;
        m_Scroll.StopMovement();
        Tweens.AnchorY(content, 0, Seconds);
        yield return new WaitForSeconds(Seconds);
    }
}

/// <summary>Lays the cards under it in rows of a few columns, from the top, and makes itself as tall as they are.</summary>
public sealed class CardGrid_cllc : Component
{
    public int Columns = 2;
    public Vector2 Cell = new(276, 368);
    public Vector2 Spacing = new(20, 20);
    public float PaddingTop = 16, PaddingBottom = 16;

    public void Arrange()
    {
        var cards = Node.Children.Where(c => c.ActiveSelf).ToArray();
        var rows = (cards.Length + Columns - 1) / Columns;
        var height = PaddingTop + PaddingBottom + rows * Cell.Y + Math.Max(0, rows - 1) * Spacing.Y;
        Node.SizeDelta = Node.SizeDelta with { Y = height };
        var width = Columns * Cell.X + (Columns - 1) * Spacing.X;
        for (var i = 0; i < cards.Length; i++)
        {
            var (row, col) = (i / Columns, i % Columns);
            var c = cards[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 1f);
            c.Pivot = new Vector2(0.5f, 0.5f);
            c.SizeDelta = Cell;
            c.AnchoredPosition = new Vector2(-width / 2 + Cell.X / 2 + col * (Cell.X + Spacing.X),
                -(PaddingTop + Cell.Y / 2 + row * (Cell.Y + Spacing.Y)));
        }
    }
}

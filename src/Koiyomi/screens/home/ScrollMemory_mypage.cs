using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The my page comes back where the player left it: the page's scroll offset is kept for the run when the page
/// ends and put back when it opens again. While the tutorial leads the page, it starts at the top.
/// </summary>
public sealed class ScrollMemory_mypage : Component
{
    /// <summary>This run's last offset of the my page (content units scrolled down from the top).</summary>
    public sealed class Kept { public float Offset; }

    public ScrollView? m_Scroll;
    public Node? m_Content;

    private static Kept Memory => Game.State.Part<Kept>();

    protected override void Start()
    {
        if (m_Scroll == null || m_Content == null) return;
        if (DataManager.Instance is { m_TutrialNo: 0 or 1 }) return;
        var y = Math.Clamp(Memory.Offset, 0, m_Scroll.Range);
        m_Content.AnchoredPosition = m_Content.AnchoredPosition with { Y = y };
        m_Scroll.StopMovement();
    }

    protected override void OnDestroy()
    {
        if (m_Content != null) Memory.Offset = m_Content.AnchoredPosition.Y;
    }
}

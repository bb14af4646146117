using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The backlog layer: one entry element per backlog entry, appended as the story goes on and never rebuilt,
/// so that opening the backlog again costs only the entries added since. It opens at the newest entry, and the
/// wheel turned down past the newest entry closes it, as desktop readers expect.
/// </summary>
public sealed class LogLayerCtrl_talk : Component
{
    public List<string> m_Logs = new();
    public Node? m_LogGroup;
    public Node? m_LogItem;

    /// <summary>The scroll view the entries sit in, and the thin bar that shows where the view is.</summary>
    public ScrollView? m_Scroll;
    public Node? m_ScrollBar;
    /// <summary>Shown instead of the list while nothing has been said yet.</summary>
    public Node? m_Empty;

    /// <summary>Canvas units an arrow key moves the list.</summary>
    public float m_KeyStep = 120f;

    /// <summary>The entry elements under the group, in play order.</summary>
    public IEnumerable<LogItemCtrl_talk> Items =>
        m_LogGroup?.Children.Select(c => c.GetComponent<LogItemCtrl_talk>()).OfType<LogItemCtrl_talk>() ?? Enumerable.Empty<LogItemCtrl_talk>();

    public void Show(List<string> log)
    {
        m_Logs = log;
        m_Empty?.SetActive(log.Count == 0);
        if (m_LogGroup == null || m_LogItem == null) return;
        for (var i = m_LogGroup.Children.Count; i < log.Count; i++)
        {
            // Made under the group at once: a copy made as a scene root would stay one after a move.
            var item = Node.Instantiate(m_LogItem, m_LogGroup);
            item.LocalRotation = 0;
            Tools.setLocalScale(item, System.Numerics.Vector3.One);
            item.SetActive(true);
            var entry = item.GetComponent<LogItemCtrl_talk>();
            entry?.SetSize(log[i]);
            var voices = CommandManager.Optional?.m_LogVoices;
            entry?.SetEntry(i, voices != null && i < voices.Count && voices[i] != null);
        }
        ScrollToNewest();
    }

    /// <summary>Lays the entries out now and shows the bottom of the list.</summary>
    public void ScrollToNewest()
    {
        m_LogGroup?.GetComponent<VerticalLayout>()?.LayoutNow();
        if (m_Scroll == null) return;
        m_Scroll.StopMovement();
        m_Scroll.NormalizedPosition = 0f;
        UpdateView();
        _atNewest = true;
    }

    /// <summary>
    /// The list stood at its newest entry when the frame began: a notch that brings it there does not close it
    /// too, only the next one down.
    /// </summary>
    private bool _atNewest;

    public void tapBtnClose() => Node.SetActive(false);

    protected override void Update()
    {
        if (m_Scroll != null && Game.Current != null)
        {
            var input = Game.Input;
            if (input.WheelDelta < 0 && _atNewest)
            {
                tapBtnClose();
                return;
            }
            if (input.KeyWentDown(Key.Up)) m_Scroll.MoveBy(-m_KeyStep);
            if (input.KeyWentDown(Key.Down)) m_Scroll.MoveBy(m_KeyStep);
        }
        UpdateView();
        if (m_Scroll != null) _atNewest = m_Scroll.Offset >= m_Scroll.Range - 0.5f;
    }

    /// <summary>
    /// Draws only the entries that lie in the view (a long story leaves hundreds above it) and keeps the
    /// position bar in step with the list. Entries are placed by the layout from the list's top, so whether one
    /// shows is a comparison of distances from that top.
    /// </summary>
    private void UpdateView()
    {
        if (m_Scroll == null || m_LogGroup == null) return;
        var top = m_Scroll.Offset;
        var bottom = top + m_Scroll.Node.Size.Y;
        foreach (var child in m_LogGroup.Children)
        {
            if (child.GetComponent<LogItemCtrl_talk>() is not { } item) continue;
            var h = child.Size.Y;
            var from = -child.AnchoredPosition.Y - (1 - child.Pivot.Y) * h;
            item.SetDrawn(from + h >= top && from <= bottom);
        }
        if (m_ScrollBar?.Parent is not { } track) return;
        var range = m_Scroll.Range;
        var viewH = m_Scroll.Node.Size.Y;
        var showBar = range > 1f;
        if (m_ScrollBar.ActiveSelf != showBar) m_ScrollBar.SetActive(showBar);
        if (!showBar) return;
        var trackH = track.Size.Y;
        var barH = MathF.Max(40f, trackH * viewH / (viewH + range));
        var y = (trackH - barH) * (m_Scroll.NormalizedPosition - 0.5f);
        m_ScrollBar.SizeDelta = m_ScrollBar.SizeDelta with { Y = barH };
        m_ScrollBar.AnchoredPosition = m_ScrollBar.AnchoredPosition with { Y = y };
    }
}

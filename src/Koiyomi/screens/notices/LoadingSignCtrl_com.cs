using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// 「よみこみ中…」 over a screen's fade cover while the screen still loads what it shows, as the story does, so
/// that the black reads as work under way. Should the cover stay past the longest wait a screen takes, it adds
/// the way out that the cover's watch offers.
/// </summary>
public sealed class LoadingSignCtrl_com : Component
{
    public const string Label = "よみこみ中";
    public const string WayOut = "Esc・Backspace でマイページへ";
    /// <summary>The dots grow one at a time at this pace, so the sign is seen to be alive.</summary>
    public const double DotSeconds = 0.3;

    public FadeLayerCtrl_com? m_Layer;
    public Text? m_txtSign;
    public Text? m_txtWayOut;
    /// <summary>True while the screen still loads.</summary>
    public Func<bool> m_isLoading = () => false;

    private double _openedAt;
    private int _dots = -1;

    protected override void Start()
    {
        _openedAt = Game.Time;
        Show(false);
    }

    protected override void Update()
    {
        var shown = m_Layer is { IsCovered: true } && m_isLoading();
        Show(shown);
        if (!shown) return;
        var since = Game.Time - _openedAt;
        var dots = (int)(since / DotSeconds) % 4;
        if (dots != _dots && m_txtSign != null)
        {
            _dots = dots;
            m_txtSign.text = Label + new string('・', dots);
        }
        m_txtWayOut?.Node.SetActive(since >= CoverWatchCtrl_com.LongestCoverSeconds);
    }

    private void Show(bool shown)
    {
        if (m_txtSign != null && m_txtSign.Node.ActiveSelf != shown) m_txtSign.Node.SetActive(shown);
        if (!shown) m_txtWayOut?.Node.SetActive(false);
    }
}

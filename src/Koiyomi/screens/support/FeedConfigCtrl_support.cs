using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The text speed row: a slider, its fill bar, and a preview that types the sample text at that speed.</summary>
public sealed class FeedConfigCtrl_support : Component
{
    public const string SampleText = "スライドバーで文字速度を変更\nすることができます。";

    public Node? m_txtAttention;
    public Node? m_Sample;
    public Image? m_InnnerBar;
    public Slider? m_Slide;
    public RoutineHandle? do_textFeed;

    private static DataManager? Data => DataManager.Optional;

    /// <summary>The text the preview types: the sample element's text, or the built-in sample.</summary>
    public string Sample => UiText.Get(m_Sample) is { Length: > 0 } s ? s : SampleText;

    /// <summary>Seconds per character; the message window feeds its text by the same rule.</summary>
    public static float Delay(float feedSpeed) => ComTALKCtrl.FeedDelay(feedSpeed);

    protected override void Start()
    {
        var speed = Data?.m_FeedSpeed ?? 0.5f;
        if (m_Slide != null) m_Slide.Value = speed;
        if (m_InnnerBar != null) m_InnnerBar.FillAmount = speed;
        TextFeed();
    }

    public void ValueChange()
    {
        if (m_Slide == null) return;
        var v = m_Slide.Value;
        if (m_InnnerBar != null) m_InnnerBar.FillAmount = v;
        if (Data is { } dm) dm.m_FeedSpeed = v;
    }

    public void TextFeed()
    {
        if (do_textFeed != null)
        {
            StopRoutine(do_textFeed);
            do_textFeed = null;
        }
        do_textFeed = StartRoutine(ie_textFeed());
    }

    public IEnumerator ie_textFeed()
    {
        var text = Sample;
        var delay = Delay(Data?.m_FeedSpeed ?? 0.5f);
        for (var i = 0; i <= text.Length; i++)
        {
            UiText.Set(m_txtAttention, text.Substring(0, i));
            yield return new WaitForSeconds(delay);
        }
        do_textFeed = null;
    }
}

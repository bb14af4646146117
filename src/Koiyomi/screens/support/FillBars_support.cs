using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>A fill bar that follows the slider on its own node.</summary>
public abstract class FillBarCtrl_support : Component
{
    public Image? m_Inner;

    public Slider? slide => Node.GetComponent<Slider>();

    public void ValueChanged()
    {
        if (m_Inner != null && slide is { } s) m_Inner.FillAmount = s.Value;
    }
}

/// <summary>
/// Starts half full. It leaves the volumes alone: a bar that wrote a fixed voice volume at its start would
/// throw away the player's saved setting every time its screen opened.
/// </summary>
public sealed class barBGMCtrl_support : FillBarCtrl_support
{
    protected override void Start()
    {
        if (m_Inner != null) m_Inner.FillAmount = 0.5f;
        slide?.SetValueWithoutNotify(0.5f);
    }
}

public sealed class barFeedCtrl_support : FillBarCtrl_support
{
}

public sealed class barSECtrl_support : FillBarCtrl_support
{
}

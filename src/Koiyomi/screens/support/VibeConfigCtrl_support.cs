using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The vibration switch of the config panel, bound to the saved setting; the slider only shows the side.</summary>
public sealed class VibeConfigCtrl_support : Component
{
    public Slider? m_Slide;
    public Node? m_ON;

    private static DataManager? Data => DataManager.Optional;

    protected override void Start() => Show(Data?.m_isVibe ?? true);

    public void TapButton()
    {
        if (Data is not { } dm) return;
        dm.m_isVibe = !dm.m_isVibe;
        Show(dm.m_isVibe);
    }

    private void Show(bool on)
    {
        m_ON?.SetActive(on);
        m_Slide?.SetValueWithoutNotify(on ? 1f : 0f);
    }
}

using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>A free-standing on/off switch: the knob moves and the picture changes; its state is kept nowhere.</summary>
public sealed class btnVibeCtrl_support : Component
{
    public static readonly Vector3 KnobOn = new(30, 0, 0);
    public static readonly Vector3 KnobOff = new(-30, 0, 0);

    public bool m_isVibe;
    public Node? m_Knob;
    public Image? m_btn;
    public Sprite? m_spON;
    public Sprite? m_spOF;

    // Shows the opposite of the first value and holds it from then on.
    protected override void Start() => TapButton();

    public void TapButton()
    {
        if (m_isVibe)
        {
            if (m_Knob != null) Tools.setLocalPosition(m_Knob, KnobOff);
            if (m_btn != null) m_btn.Sprite = m_spOF;
        }
        else
        {
            if (m_Knob != null) Tools.setLocalPosition(m_Knob, KnobOn);
            if (m_btn != null) m_btn.Sprite = m_spON;
        }
        m_isVibe = !m_isVibe;
    }
}

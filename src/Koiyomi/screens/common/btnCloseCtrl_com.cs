using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The close button of a panel: hides its window when it has one, else its whole layer.</summary>
public sealed class btnCloseCtrl_com : Component
{
    public bool m_isWindow;
    public Node? m_Layer;
    public Node? m_Window;

    public void TapButton()
    {
        var target = m_isWindow ? m_Window : m_Layer;
        if (Node.Alive(target)) target!.SetActive(false);
    }
}

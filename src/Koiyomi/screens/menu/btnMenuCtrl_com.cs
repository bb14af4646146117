using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The menu button: opens the common menu layer.</summary>
public sealed class btnMenuCtrl_com : Component
{
    public Node? m_LMenu;

    public void TapButton() => m_LMenu?.SetActive(true);
}

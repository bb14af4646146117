using Koiyomi.Engine;

namespace Koiyomi;

// The two layers the in-scene menu opens over the story: the backlog and the settings.
public partial class CommandManager
{
    public void ShowLogs()
    {
        if (m_LogLayer == null) return;
        m_LogLayer.SetActive(true);
        m_LogLayer.GetComponent<LogLayerCtrl_talk>()?.Show(m_LogLines);
    }

    public void ShowSetting() => m_LConfig?.SetActive(true);
}

using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The back button: returns to the remembered scene, or to the my page.</summary>
public sealed class btnBackCtrl_com : Component
{
    /// <summary>A step back inside the screen, tried first; true when it took the step.</summary>
    public Func<bool>? m_StepBack;

    public void TapButton()
    {
        if (m_StepBack?.Invoke() == true) return;
        DataManager.Instance?.BackOldScene();
    }
}

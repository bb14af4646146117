using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The back button: returns to the remembered scene, or to the my page.</summary>
public sealed class btnBackCtrl_com : Component
{
    public void TapButton() => DataManager.Instance?.BackOldScene();
}

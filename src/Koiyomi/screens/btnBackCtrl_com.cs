using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The back button: returns to the remembered scene, or to the my page. Backspace does the same.</summary>
public sealed class btnBackCtrl_com : Component
{
    public void TapButton() => DataManager.Instance?.BackOldScene();

    protected override void Update()
    {
        if (Game.Input.KeyWentDown(Key.Backspace)) TapButton();
    }
}

/*
 * Unloads the settings scene on a tap, and does nothing when that scene is not loaded.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Closes the separately loaded settings scene.</summary>
public sealed class btnCloseCtrl_setting : Component
{
    public const string SceneName = "SettingScene";

    public void TapBtn()
    {
        if (Game.Scenes.IsLoaded(SceneName)) Game.Scenes.UnloadScene(SceneName);
    }
}

using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The entries of the common menu; settings and support lead to the same scene, and the last one ends the game.</summary>
public sealed class btnsMenuCtrl_com : Component
{
    public void TapBtnMyPage() => Go(Enums.Menu.MyPage, Enums.Scenes.MyPageScene);
    public void TapBtnCharacter() => Go(Enums.Menu.Character, Enums.Scenes.CharacterScene);
    public void TapBtnCollection() => Go(Enums.Menu.Collection, Enums.Scenes.CollectionScene);
    public void TapBtnConfig() => Go(Enums.Menu.Config, Enums.Scenes.SupportScene);
    public void TapBtnSupport() => Go(Enums.Menu.Support, Enums.Scenes.SupportScene);

    /// <summary>Ends the game as closing its window does: the progress is saved on the way out.</summary>
    public void TapBtnQuit()
    {
        Log.Debug("Quit from the menu.");
        Game.Quit();
    }

    private static void Go(Enums.Menu menu, Enums.Scenes scene)
    {
        if (DataManager.Instance is not { } dm) return;
        dm.SetOldScene(Enums.Scenes.None);
        dm.m_SelectMenu = menu;
        dm.ChangeScene(scene);
    }
}

using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

// Scene changes, the current scene's fade layer and the scenario file name.
public partial class DataManager
{
    public const float SceneFadeSeconds = 0.5f;

    public void ChangeScene(Enums.Scenes scene)
    {
        if (scene != Enums.Scenes.TalkScene) m_NowScene = scene;
        StartRoutine(ie_ChangeScene(scene));
    }

    /// <summary>Darkens the screen, waits, then loads the scene by its name; runs on this long-lived object.</summary>
    public IEnumerator ie_ChangeScene(Enums.Scenes scene)
    {
        FadeIN(0, SceneFadeSeconds);
        yield return new WaitForSeconds(SceneFadeSeconds);
        Game.Scenes.LoadScene(scene.ToString());
    }

    /// <summary>-1 remembers the scene shown now; anything else is remembered as given.</summary>
    public void SetOldScene(Enums.Scenes setScene)
    {
        if (setScene != Enums.Scenes.None) { m_OldScene = setScene; return; }
        var active = Game.Scenes.ActiveScene?.Name;
        if (Enum.TryParse<Enums.Scenes>(active, out var parsed) && Enum.IsDefined(parsed)) m_OldScene = parsed;
        else Log.Debug($"SetOldScene: the active scene \"{active}\" is not one of the game's scenes.");
    }

    public void BackOldScene()
    {
        if (m_OldScene != Enums.Scenes.None && m_OldScene != m_NowScene)
        {
            ChangeScene(m_OldScene);
            return;
        }
        m_NowScene = Enums.Scenes.MyPageScene;
        StartRoutine(ie_ChangeScene(Enums.Scenes.MyPageScene));
    }

    public void SetActiveFadeL(Node fadeLayer) => m_ActiveFadeL = fadeLayer;

    /// <summary>
    /// The fade layer of the current scene: the registered one while its scene is loaded, else the element
    /// named "L_Fade" (remembered from then on), else none.
    /// </summary>
    public FadeLayerCtrl_com? ActiveFadeLayer()
    {
        if (IsLive(m_ActiveFadeL) && m_ActiveFadeL!.GetComponent<FadeLayerCtrl_com>() is { } registered) return registered;
        var found = Game.Scenes.LoadedScenes.SelectMany(s => s.AllNodes()).FirstOrDefault(n => n.Name == "L_Fade" && n.ActiveInHierarchy);
        if (found == null) return null;
        m_ActiveFadeL = found;
        return found.GetComponent<FadeLayerCtrl_com>();
    }

    // A layer left over from an unloaded scene is destroyed with it; one of a scene from another run is not loaded.
    private static bool IsLive(Node? n) =>
        Node.Alive(n) && n!.Scene is { IsLoaded: true } s && Game.Scenes.LiveScenes().Contains(s);

    public void FadeIN(float interval, float w_t) => ActiveFadeLayer()?.FadeIN(interval, w_t);
    public void FadeOUT(float interval, float w_t) => ActiveFadeLayer()?.FadeOUT(interval, w_t);
    public void SetNoTouchActive(bool b_active) => ActiveFadeLayer()?.SetNoTouchActive(b_active);

    // --- scenario file names -------------------------------------------------------------------

    public static string CharaCode(Enums.Character c) => c switch
    {
        Enums.Character.Zenji => "ZEN",
        Enums.Character.Kouki => "KOU",
        Enums.Character.Rensuke => "REN",
        _ => "",
    };

    public void SetEventSinarioName(int i_EpisodeNo)
    {
        m_EpisodeNo = i_EpisodeNo;
        m_SinarioName = ScenarioNames.Event(m_SelectEvent, m_SelectChara, i_EpisodeNo);
    }

    public void SetCharSinarioName(int i_Episode)
    {
        m_EpisodeNo = i_Episode;
        m_SinarioName = ScenarioNames.Main(m_SelectChara, i_Episode);
    }
}

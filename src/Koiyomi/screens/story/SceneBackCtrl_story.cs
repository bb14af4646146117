using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The story scene's start-up: its music, its fade layer, and which list opens for where the player came from.</summary>
public sealed class SceneBackCtrl_story : Component
{
    public const int Music = 5;

    public FadeLayerCtrl_com? m_LFade;

    protected override void Start()
    {
        if (SoundManager.Exists) SoundManager.Instance!.PlayBGM(Music, 1f);
        if (DataManager.Instance is not { } dm) return;
        if (m_LFade != null)
        {
            dm.SetActiveFadeL(m_LFade.rect);
            m_LFade.Node.SetActive(true);
        }
        var story = StoryManager.Instance;
        switch (OpeningLayer(dm.m_OldScene, dm.m_SelectChara, dm.m_SelectEvent))
        {
            case Layer.CharMain: story?.ShowLCharMain(); break;
            case Layer.CharEvent: story?.ShowLCharEvent(); break;
            default: story?.ShowLEvent(); break;
        }
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
    }

    /// <summary>
    /// The back button's steps inside the screen: a character's event list goes back to the event's overview; after
    /// a story left from its menu the remembered scene is the talk scene, and going back there would replay that
    /// story, so the way back leads to the my page instead. False when the usual way back applies.
    /// </summary>
    public static bool StepBack()
    {
        if (StoryManager.Exists && StoryManager.Instance!.BackToEventOverview()) return true;
        if (DataManager.Instance is not { m_OldScene: Enums.Scenes.TalkScene } dm) return false;
        dm.ChangeScene(Enums.Scenes.MyPageScene);
        return true;
    }

    public enum Layer { Event, CharEvent, CharMain }

    /// <summary>
    /// The list that opens: a character's main story when coming from the my page or the character screen with a
    /// character; the list that was left when coming back from a story (the overview after an event's prologue); otherwise the event overview.
    /// </summary>
    public static Layer OpeningLayer(Enums.Scenes old, Enums.Character chara, Enums.Event story)
    {
        if (old is Enums.Scenes.MyPageScene or Enums.Scenes.CharacterScene && chara != Enums.Character.None) return Layer.CharMain;
        if (old is Enums.Scenes.StoryScene or Enums.Scenes.TalkScene)
        {
            if (story == Enums.Event.Normal) return Layer.CharMain;
            // An event's prologue is read without a character: it comes back to the overview, not to a list for nobody.
            if (story > Enums.Event.Normal) return chara == Enums.Character.None ? Layer.Event : Layer.CharEvent;
        }
        return Layer.Event;
    }
}

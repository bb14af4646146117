using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The collection's start-up: the screen stays covered until the stills have loaded, then opens on the
/// avatars when the player came from the my page's own button, else on the stills.
/// </summary>
public sealed class SceneBackCtrl_cllc : Component
{
    public FadeLayerCtrl_com? m_LFade;

    protected override void Start() => StartRoutine(ie_start());

    public IEnumerator ie_start()
    {
        if (DataManager.Instance is not { } dm) yield break;
        if (m_LFade != null)
        {
            dm.SetActiveFadeL(m_LFade.Node);
            m_LFade.Node.SetActive(true);
        }
        yield return new WaitUntil(() => CollectionManager.Instance is { m_isLoadEND: true });
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
        var c = dm.m_OldScene == Enums.Scenes.MyPageScene && dm.m_SelectMenu == Enums.Menu.None
            ? CollectionManager.Category.Avater_1
            : CollectionManager.Category.Still_0;
        var cm = CollectionManager.Instance!;
        cm.ShowLayer((int)c);
        cm.TypeBtnSet((int)c);
        dm.m_SelectMenu = Enums.Menu.None;
    }

    // Escape closes the panel on top: the full-size still, else the avatar choice.
    protected override void Update()
    {
        if (Game.Current == null || !Game.Input.KeyWentDown(Key.Escape) || CollectionManager.Instance is not { } cm) return;
        foreach (var panel in new[] { cm.m_LZoomStl, cm.m_LSelectAva })
        {
            if (panel is not { ActiveSelf: true }) continue;
            panel.SetActive(false);
            return;
        }
    }
}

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

    // The close buttons take Escape; this one stays for the full-size view whose header, close button and
    // all, a touch has hidden.
    protected override void Update()
    {
        if (Game.Current == null || !Game.Input.KeyWentDown(Key.Escape)) return;
        if (CollectionManager.Instance?.m_LZoomStl is { ActiveSelf: true } zoom) zoom.SetActive(false);
    }
}

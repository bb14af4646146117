using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The title scene: a blinking start prompt, and a tap anywhere that blinks it fast and goes to the my page.
/// </summary>
public sealed class SceneBackCtrl_top : Component
{
    public FadeLayerCtrl_com? m_LFade;
    public Node? m_PushStart;
    public bool m_isPushed;
    public RoutineHandle? do_blink;

    public const float BlinkSeconds = 0.3f, FastBlinkSeconds = 0.05f;

    protected override void Start()
    {
        if (DataManager.Instance is { } dm && m_LFade != null)
        {
            dm.SetActiveFadeL(m_LFade.rect);
            m_LFade.Node.SetActive(true);
        }
        do_blink = StartRoutine(ie_blink());
        DataManager.Instance?.FadeOUT(0, DataManager.SceneFadeSeconds);
    }

    protected override void Update()
    {
        // Space and Enter do what a tap does (Alt+Enter is the full-screen key).
        var input = Game.Input;
        var alt = input.KeyIsDown(Key.AltLeft) || input.KeyIsDown(Key.AltRight);
        if (input.KeyWentDown(Key.Space) || (input.KeyWentDown(Key.Enter) && !alt)) TapArea();
    }

    public void Blink() => do_blink = StartRoutine(ie_blink());

    public void TapArea()
    {
        if (m_isPushed) return;
        m_isPushed = true;
        StartRoutine(ie_tapArea());
    }

    public IEnumerator ie_blink()
    {
        while (true)
        {
            m_PushStart?.SetActive(false);
            yield return new WaitForSeconds(BlinkSeconds);
            m_PushStart?.SetActive(true);
            yield return new WaitForSeconds(BlinkSeconds);
        }
    }

    public IEnumerator ie_tapArea()
    {
        StopRoutine(do_blink);
        do_blink = null;
        m_PushStart?.SetActive(true);
        for (var i = 0; i < 4; i++)
        {
            m_PushStart?.SetActive(false);
            yield return new WaitForSeconds(FastBlinkSeconds);
            m_PushStart?.SetActive(true);
            yield return new WaitForSeconds(FastBlinkSeconds);
        }
        if (DataManager.Instance is not { } dm) yield break;
        dm.m_NowScene = Enums.Scenes.MyPageScene;
        dm.StartRoutine(dm.ie_ChangeScene(Enums.Scenes.MyPageScene));
    }
}

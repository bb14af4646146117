/*
 * Drives the first-run guide from one stored counter, which Start reads to choose what the my page
 * opens with. The prologue button's tap raises it from 0 to 1, so the next Start opens the
 * bubbles. From there each click goes through TapBtnFukidashi, which picks the method for the
 * current count, and that method raises the count once its bubble is up. The counter lives in
 * DataManager, so it outlasts this scene object, while the nodes are only switched on and off
 * here.
 */
using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The first run's guide on the my page. Step 0: a panel about the prologue, then a mask that leaves only the
/// prologue button free. Step 1 (back from the prologue): five speech bubbles in turn, one a click, over a dark
/// cover. Any other step: nothing shows. The step is saved only once the guide is over.
/// </summary>
public sealed class TutrialManager : SceneSingleton<TutrialManager>
{
    public Node? m_LTutrial;
    public Node? m_MaskBtnPrologue;
    public Node? m_InfoPrologue;
    public Node? m_NoTouch;
    public Text? m_txtFukidashi;
    public Node? m_Fukidashi;
    public Node? m_FukiBlack;
    public Image[] m_tutrial_1 = Array.Empty<Image>();
    public Node? m_Content;
    public ScrollView? m_Scroll;
    public Node? m_BtnTouch;

    /// <summary>
    /// The tween and the wait before the bubble returns share ScrollSeconds, so a new value keeps
    /// them in step.
    /// </summary>
    public const float ScrollSeconds = 0.3f, EventAreaScroll = 940;

    public const string Text1 = "キャラクターのストーリーを\n読む場合はこちらから。";
    public const string Text2 = "イベントストーリーは\nこちらのバナーから読めます。";
    public const string Text3 = "表示するアバターを変えたい\n場合はこちらから。";
    public const string Text4 = "取得したスチルの確認や、\n音量設定などはメニューから\n行えます。";
    public const string Text5 = "遊び方がわからなくなったら、メニューの「サポート」を\nチェックして下さい。";

    public static readonly Vector3 Position1 = new(0, -62, 0), Position2 = new(0, 48, 0), Position3 = new(-100, 360, 0), Position45 = new(110, 350, 0);

    /// <summary>
    /// During the bubbles this is the number of the next one to show: 2 while bubble 1 is up, 6
    /// once bubble 5 is. Without a DataManager it reads 0 and writes are dropped.
    /// </summary>
    private static int Step
    {
        get => DataManager.Instance?.m_TutrialNo ?? 0;
        set { if (DataManager.Instance is { } dm) dm.m_TutrialNo = value; }
    }

    protected override void Start()
    {
        switch (Step)
        {
            case 0: FirstStage(); break;
            case 1: SecondStage(); break;
            // Also taken for 2 to 5, so a my page started again midway through the bubbles doesn't
            // resume them.
            default: m_LTutrial?.SetActive(false); break;
        }
    }

    private void FirstStage()
    {
        m_LTutrial?.SetActive(true);
        foreach (var img in m_tutrial_1) img.RaycastTarget = false;
        m_BtnTouch?.SetActive(false);
        StopScrolling();
        m_NoTouch?.SetActive(true);
        m_InfoPrologue?.SetActive(true);
        m_Fukidashi?.SetActive(false);
        m_FukiBlack?.SetActive(false);
        m_MaskBtnPrologue?.SetActive(true);
        Highlight?.SetActive(false);
    }

    private void SecondStage()
    {
        m_LTutrial?.SetActive(true);
        StopScrolling();
        m_NoTouch?.SetActive(true);
        m_InfoPrologue?.SetActive(false);
        m_MaskBtnPrologue?.SetActive(false);
        m_BtnTouch?.SetActive(true);
        // Comes last because it moves the step from 1 to 2, which makes the first click on the
        // touch button show bubble 2.
        Fukidashi_1();
    }

    /// <summary>
    /// The mask's first child, so the order of its children matters; null when it has none.
    /// </summary>
    private Node? Highlight => m_MaskBtnPrologue is { Children.Count: > 0 } m ? m.Children[0] : null;
    private Node? Picture => m_Fukidashi?.FindChild("img_Fukidashi");

    private void StopScrolling()
    {
        if (m_Scroll == null) return;
        // Turning off dragging alone would leave earlier momentum running, hence the stop that
        // follows.
        m_Scroll.Vertical = false;
        m_Scroll.StopMovement();
    }

    /// <summary>The information panel's button: the panel goes and the prologue button is freed and lit.</summary>
    public void TapBtnCloseInfo()
    {
        m_InfoPrologue?.SetActive(false);
        m_LTutrial?.SetActive(true);
        StopScrolling();
        m_NoTouch?.SetActive(false);
        m_MaskBtnPrologue?.SetActive(true);
        Highlight?.SetActive(true);
    }

    public void TapBtnTutrial() => Step++;

    /// <summary>The touch button over the bubbles: the next bubble, or the end after the last.</summary>
    public void TapBtnFukidashi()
    {
        switch (Step)
        {
            case 2: Fukidashi_2(); break;
            case 3: Fukidashi_3(); break;
            case 4: Fukidashi_4(); break;
            case 5: Fukidashi_5(); break;
            // Reached at step 6, by the click after bubble 5. The step is left as it is, so a
            // later Start still hides the guide.
            default: End(); break;
        }
    }

    private void End()
    {
        if (m_Scroll != null) m_Scroll.Vertical = true;
        m_LTutrial?.SetActive(false);
        m_FukiBlack?.SetActive(false);
        Log.Debug("Tutorial finished.");
    }

    public void Fukidashi_1()
    {
        Log.Debug("Fukidashi_1");
        m_FukiBlack?.SetActive(true);
        m_Fukidashi?.SetActive(true);
        Place(Position1, Text1, turned: false);
        Step++;
    }

    public void Fukidashi_2()
    {
        Log.Debug("Fukidashi_2");
        // The step rises only when the routine ends, so a click during the scroll would start
        // bubble 2 again and raise the step twice. Hiding the touch button prevents that.
        m_BtnTouch?.SetActive(false);
        m_Fukidashi?.SetActive(false);
        StartRoutine(Fukidashi2Routine());
    }

    private IEnumerator Fukidashi2Routine()
    {
        if (m_Fukidashi != null) Tools.setLocalPosition(m_Fukidashi, Position2);
        if (m_Content != null) Tweens.AnchorY(m_Content, EventAreaScroll, ScrollSeconds);
        yield return new WaitForSeconds(ScrollSeconds);
        SetText(Text2);
        m_Fukidashi?.SetActive(true);
        m_BtnTouch?.SetActive(true);
        Step++;
    }

    public void Fukidashi_3()
    {
        Log.Debug("Fukidashi_3");
        m_BtnTouch?.SetActive(false);
        m_Fukidashi?.SetActive(false);
        Place(Position3, Text3, turned: false);
        StartRoutine(Fukidashi3Routine());
    }

    private IEnumerator Fukidashi3Routine()
    {
        // Undoes the scroll made for bubble 2, bringing the content back to 0 before the bubble
        // reappears.
        if (m_Content != null) Tweens.AnchorY(m_Content, 0, ScrollSeconds);
        yield return new WaitForSeconds(ScrollSeconds);
        m_Fukidashi?.SetActive(true);
        m_BtnTouch?.SetActive(true);
        Step++;
    }

    public void Fukidashi_4()
    {
        Log.Debug("Fukidashi_4");
        Place(Position45, Text4, turned: true);
        // Nothing scrolls here, so the touch button stays on and the step can rise at once.
        Step++;
    }

    public void Fukidashi_5()
    {
        Log.Debug("Fukidashi_5");
        Place(Position45, Text5, turned: true);
        Step++;
    }

    /// <summary>
    /// With turned false the picture keeps whatever rotation it has. This works because the turned
    /// bubbles, 4 and 5, come last; an upright one after them would need the rotation reset.
    /// </summary>
    private void Place(Vector3 at, string text, bool turned)
    {
        if (m_Fukidashi != null) Tools.setLocalPosition(m_Fukidashi, at);
        // Turned, the bubble's tail points up, at the menu in the header.
        if (turned && Picture is { } picture) Tools.setLocalRotation(picture, new Vector3(0, 0, 180));
        SetText(text);
    }

    private void SetText(string text)
    {
        if (m_txtFukidashi != null) m_txtFukidashi.text = text;
    }
}

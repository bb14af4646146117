using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The talk scene's sliding menu panel: opening it stops auto and skip, and each action button closes it
/// again after doing its job. While it slides, a blocker keeps its buttons from being pressed twice.
/// </summary>
public sealed class MenuBtnsCtrl_talk : Component
{
    public const float OpenY = 0f;
    public const float ClosedY = 501f;
    public const float SlideSeconds = 0.3f;

    public Node? m_NoTouch;
    public Node? m_btnClose;
    public Node? m_btnMenu;

    /// <summary>The dimmed story behind the open panel; a tap on it closes the panel.</summary>
    public Node? m_Back;
    /// <summary>The two buttons that do nothing while the first prologue is read; they are shown greyed then.</summary>
    public Button? m_btnSetting;
    public Button? m_btnStop;

    private RoutineHandle? do_slide;

    public Node rect => Node;

    /// <summary>Open, or on its way there.</summary>
    public bool IsOpen { get; private set; }
    public bool IsMoving => do_slide is { IsRunning: true };

    private static CommandManager? Commands => CommandManager.Exists ? CommandManager.Instance : null;

    /// <summary>At tutorial step 1 (the first prologue) the story can't be left or reconfigured from here.</summary>
    public static bool IsLocked => DataManager.Exists && DataManager.Instance!.m_TutrialNo == 1;

    protected override void Awake()
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = ClosedY };
        m_btnMenu?.SetActive(true);
        m_btnClose?.SetActive(false);
        m_Back?.SetActive(false);
        AllBtnON();
    }

    public void TapBtnMenu()
    {
        var cm = Commands;
        cm?.SkipOFF();
        cm?.AutoTapOFF();
        AllBtnOFF();
        IsOpen = true;
        ShowLocks();
        m_Back?.SetActive(true);
        Slide(OpenY, Ease.Linear, () =>
        {
            m_btnClose?.SetActive(true);
            m_btnMenu?.SetActive(false);
        });
    }

    public void TapBtnClose()
    {
        AllBtnOFF();
        IsOpen = false;
        Slide(ClosedY, Ease.OutQuart, () =>
        {
            m_btnClose?.SetActive(false);
            m_btnMenu?.SetActive(true);
            m_Back?.SetActive(false);
        });
    }

    public void TapBtnAuto()
    {
        Commands?.AutoTapON();
        TapBtnClose();
    }

    public void TapBtnSkip()
    {
        Commands?.SkipON();
        TapBtnClose();
    }

    public void TapBtnLog()
    {
        Commands?.ShowLogs();
        TapBtnClose();
    }

    public void TapBtnSetting()
    {
        if (IsLocked) return;
        Commands?.ShowSetting();
        TapBtnClose();
    }

    public void TapBtnStop()
    {
        if (IsLocked) return;
        Commands?.Stop();
        TapBtnClose();
    }

    public void AllBtnON() => m_NoTouch?.SetActive(false);

    public void AllBtnOFF() => m_NoTouch?.SetActive(true);

    /// <summary>A tap beside the open panel closes it, once it has settled.</summary>
    public void TapOutside()
    {
        if (IsOpen && !IsMoving) TapBtnClose();
    }

    private void ShowLocks()
    {
        var locked = IsLocked;
        foreach (var b in new[] { m_btnSetting, m_btnStop })
        {
            if (b == null || b.IsDestroyed) continue;
            var group = b.Node.GetComponent<CanvasGroup>() ?? (CanvasGroup)b.Node.AddComponent(new CanvasGroup());
            group.Alpha = locked ? 0.45f : 1f;
        }
    }

    private void Slide(float y, Ease ease, Action done)
    {
        StopRoutine(do_slide);
        Tweens.Kill(rect);
        Tweens.AnchorY(rect, y, SlideSeconds, ease);
        do_slide = StartRoutine(ie_slide(done));
    }

    private IEnumerator ie_slide(Action done)
    {
        yield return new WaitForSeconds(SlideSeconds);
        done();
        AllBtnON();
    }
}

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
    /// <summary>The two mode buttons, shown greyed and doing nothing while a choice waits for the player.</summary>
    public Button? m_btnAuto;
    public Button? m_btnSkip;

    private RoutineHandle? _sliding;

    public Node rect => Node;

    /// <summary>Open, or on its way there.</summary>
    public bool IsOpen { get; private set; }
    public bool IsMoving => _sliding is { IsRunning: true };

    private static CommandManager? Commands => CommandManager.Optional;

    /// <summary>At tutorial step 1 (the first prologue) the story can't be left or reconfigured from here.</summary>
    public static bool IsLocked => DataManager.Optional?.m_TutrialNo == 1;

    /// <summary>Auto and skip would run past an open choice, so they wait until it is taken.</summary>
    public static bool ModesLocked => Commands is { CanRunOn: false };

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
        if (ModesLocked) return;
        Commands?.AutoTapON();
        TapBtnClose();
    }

    public void TapBtnSkip()
    {
        if (ModesLocked) return;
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

    public const float LockedAlpha = 0.45f;

    private void ShowLocks()
    {
        var tutorial = IsLocked;
        var modes = ModesLocked;
        foreach (var (b, locked) in new[] { (m_btnSetting, tutorial), (m_btnStop, tutorial), (m_btnAuto, modes), (m_btnSkip, modes) })
        {
            if (b == null || b.IsDestroyed) continue;
            var group = b.Node.GetComponent<CanvasGroup>() ?? (CanvasGroup)b.Node.AddComponent(new CanvasGroup());
            group.Alpha = locked ? LockedAlpha : 1f;
        }
    }

    private void Slide(float y, Ease ease, Action done)
    {
        StopRoutine(_sliding);
        Tweens.Kill(rect);
        Tweens.AnchorY(rect, y, SlideSeconds, ease);
        _sliding = StartRoutine(SlideRoutine(done));
    }

    private IEnumerator SlideRoutine(Action done)
    {
        yield return new WaitForSeconds(SlideSeconds);
        done();
        AllBtnON();
    }
}

using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// H or a middle click hides the message window, the choices and the buttons so that the picture can be seen;
/// the next click or key brings them back and does nothing else.
/// </summary>
public sealed class HideWindowCtrl_talk : Component
{
    /// <summary>What is hidden: each gets a group of its own, so their own fades and shows stay untouched.</summary>
    public Node[] m_Hidden = Array.Empty<Node>();
    /// <summary>Over the whole screen while hidden: the click that brings the window back reaches nothing else.</summary>
    public Node? m_Catcher;

    private CanvasGroup[] _groups = Array.Empty<CanvasGroup>();
    private long _shownAgainFrame = -1;

    public bool IsHidden { get; private set; }

    /// <summary>Hidden, or shown again in this frame: the input of this frame is spent on that.</summary>
    public bool HoldsInput => IsHidden || _shownAgainFrame == Game.FrameCount;

    private static readonly Key[] AnyKey = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    protected override void Awake()
    {
        _groups = m_Hidden.Select(n => (CanvasGroup)n.AddComponent(new CanvasGroup())).ToArray();
        m_Catcher?.AddComponent(new PointerHandler { Down = _ => ShowWindow() });
        m_Catcher?.SetActive(false);
    }

    protected override void Update()
    {
        if (Game.Current == null) return;
        var input = Game.Input;
        if (IsHidden)
        {
            if (input.WentDown(MouseButton.Right) || input.WentDown(MouseButton.Middle) || AnyKey.Any(input.KeyWentDown)) ShowWindow();
            return;
        }
        if (_shownAgainFrame == Game.FrameCount) return;
        if (input.KeyWentDown(Key.H) || input.WentDown(MouseButton.Middle)) HideWindow();
    }

    /// <summary>Hides the window over the story; not while a layer or the menu lies over it, or before the story shows.</summary>
    public bool HideWindow()
    {
        if (IsHidden || !CommandManager.Exists) return false;
        var cm = CommandManager.Instance!;
        if (!cm.IsStoryLive || !cm.IsStoryInView) return false;
        // Nothing reads on behind a hidden window.
        cm.AutoTapOFF();
        cm.SkipOFF();
        SetHidden(true);
        return true;
    }

    public void ShowWindow()
    {
        if (!IsHidden) return;
        _shownAgainFrame = Game.FrameCount;
        SetHidden(false);
    }

    private void SetHidden(bool hidden)
    {
        IsHidden = hidden;
        foreach (var g in _groups)
        {
            g.Alpha = hidden ? 0f : 1f;
            g.BlocksRaycasts = !hidden;
        }
        m_Catcher?.SetActive(hidden);
    }
}

using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The desktop's way into the menu: Escape or a right click closes the layer that is open (backlog, settings),
/// else opens or closes the menu panel. Each goes through the button the player would press.
/// </summary>
public sealed class MenuKeysCtrl_talk : Component
{
    public MenuBtnsCtrl_talk? m_Menu;
    public Button? m_btnMenu;
    public Button? m_btnClose;
    public Button? m_btnLogClose;
    public Button? m_btnConfigClose;

    protected override void Update()
    {
        if (Game.Current == null) return;
        var input = Game.Input;
        if (input.KeyWentDown(Key.Escape) || input.WentDown(MouseButton.Right)) Back();
    }

    /// <summary>What Escape does now; false when it does nothing (loading, leaving, the panel still sliding).</summary>
    public bool Back()
    {
        if (!CommandManager.Exists || m_Menu == null) return false;
        var cm = CommandManager.Instance!;
        if (cm.m_LogLayer is { ActiveInHierarchy: true }) return Press(m_btnLogClose);
        if (cm.m_LConfig is { ActiveInHierarchy: true }) return Press(m_btnConfigClose);
        if (m_Menu.IsMoving) return false;
        if (m_Menu.IsOpen) return Press(m_btnClose);
        // Before the story is shown and once it is left there is nothing to open the menu over.
        if (!cm.IsStoryLive) return false;
        return Press(m_btnMenu);
    }

    private static bool Press(Button? b)
    {
        if (b == null || b.IsDestroyed) return false;
        b.Click();
        return true;
    }
}

/// <summary>On the story area: the mouse wheel turned up opens the backlog.</summary>
public sealed class MenuWheelCtrl_talk : Component, IScrollHandler
{
    public void OnScroll(PointerEvent e)
    {
        if (e.WheelDelta <= 0 || !CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        if (cm.IsStoryAreaReachable && cm.IsStoryLive) cm.ShowLogs();
    }
}

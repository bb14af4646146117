using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The desktop's way into the menu: Escape or a right click closes the layer that is open (backlog, settings),
/// else opens or closes the menu panel; the wheel turned up opens the backlog over the story or a choice. Each
/// goes through the button the player would press.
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
        else if (input.WheelDelta > 0) WheelUp();
    }

    /// <summary>Opens the backlog, as the menu's entry does, when nothing but the story (or its choice) is shown.</summary>
    public bool WheelUp()
    {
        if (!CommandManager.Exists) return false;
        var cm = CommandManager.Instance!;
        if (!cm.IsStoryLive || !cm.IsStoryInView) return false;
        cm.ShowLogs();
        return true;
    }

    /// <summary>What Escape does now; false when it does nothing (loading, leaving, the panel still sliding).</summary>
    public bool Back()
    {
        if (!CommandManager.Exists || m_Menu == null) return false;
        var cm = CommandManager.Instance!;
        // A hidden window takes this click or key to come back, and nothing else.
        if (cm.m_HideWindow is { HoldsInput: true }) return false;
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

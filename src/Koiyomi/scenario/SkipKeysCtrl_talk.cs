using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Holding Ctrl skips while it is held; Tab turns skip on or off. Both go through the skip the menu starts,
/// so neither runs past an open choice (Ctrl still held after the choice skips on), and both rush: the stage's
/// fades, moves and waits are cut short, a block a frame.
/// </summary>
public sealed class SkipKeysCtrl_talk : Component
{
    private bool _heldSkip;

    /// <summary>Tab is the story's while the story is what the player sees; over the menu the focus ring has it.</summary>
    public TabKeyOwner? m_TabOwner;

    protected override void Update()
    {
        if (Game.Current == null || !CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        var input = Game.Input;
        if (m_TabOwner != null) m_TabOwner.Enabled = cm.IsStoryLive && cm.IsStoryInView;
        var held = input.KeyIsDown(Key.ControlLeft) || input.KeyIsDown(Key.ControlRight);
        if (_heldSkip && !held)
        {
            _heldSkip = false;
            cm.SkipOFF();
        }
        if (!cm.IsStoryLive || !cm.IsStoryInView) return;
        if (held && !cm.m_isSkip && cm.CanRunOn)
        {
            cm.RushON();
            _heldSkip = cm.m_isSkip;
        }
        if (input.KeyWentDown(Key.Tab))
        {
            if (cm.m_isSkip) cm.SkipOFF();
            else cm.RushON();
        }
        cm.RushFrame();
    }
}

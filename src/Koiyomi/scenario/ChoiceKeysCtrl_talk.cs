using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Choices by keyboard: 1 to 9 take that button; the up and down arrows move a visible focus over the buttons
/// and Enter or Space takes the focused one. Every way presses the button as a click does.
/// </summary>
public sealed class ChoiceKeysCtrl_talk : Component
{
    private static readonly Key[] Digits =
        { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    private SelectCtrl_talk? _focused;

    public SelectCtrl_talk? Focused => _focused is { IsDestroyed: false } f ? f : null;

    protected override void Update()
    {
        if (Game.Current == null || !CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        if (!cm.IsChoiceOpen || !cm.IsStoryLive || !cm.IsStoryInView)
        {
            if (!cm.IsChoiceOpen) _focused = null;
            return;
        }
        var input = Game.Input;
        var buttons = cm.ChoiceButtons();
        for (var i = 0; i < Digits.Length && i < buttons.Length; i++)
        {
            if (!input.KeyWentDown(Digits[i])) continue;
            buttons[i].TapButton();
            return;
        }
        if (input.KeyWentDown(Key.Down)) Move(buttons, +1);
        else if (input.KeyWentDown(Key.Up)) Move(buttons, -1);
        else if ((input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space)) && Focused is { } f) f.TapButton();
    }

    /// <summary>The first press focuses the first button (down) or the last (up); the focus stops at the ends.</summary>
    private void Move(SelectCtrl_talk[] buttons, int by)
    {
        if (buttons.Length == 0) return;
        var at = Focused is { } f ? Array.IndexOf(buttons, f) : -1;
        var next = at < 0 ? (by > 0 ? 0 : buttons.Length - 1) : Math.Clamp(at + by, 0, buttons.Length - 1);
        Focus(buttons[next]);
    }

    private void Focus(SelectCtrl_talk button)
    {
        Focused?.SetFocused(false);
        _focused = button;
        button.SetFocused(true);
    }
}

using System.Collections;
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The menu taps of a recorded run ("ACTION@BLOCK"): at the start of that block the menu panel is opened and
/// the action's button tapped, as a player would. An opened backlog or settings layer is closed again after a
/// moment so that the story goes on.
/// </summary>
public sealed class MenuScript
{
    public enum MenuAction { auto, skip, log, setting, stop }

    public readonly record struct Step(MenuAction What, int Block);

    /// <summary>How long an opened layer stays before the run closes it.</summary>
    public const double LayerSeconds = 1.0;

    private readonly List<Step> _steps;
    private readonly Action<string> _print;
    private int _busy;

    public MenuScript(IEnumerable<Step> steps, Action<string> print)
    {
        _steps = steps.ToList();
        _print = print;
    }

    /// <summary>While true the run's reader keeps its hands off the story: the menu or a layer is open.</summary>
    public bool Busy => _busy > 0;

    public static bool TryParse(string text, out Step step)
    {
        step = default;
        var at = text.IndexOf('@');
        if (at <= 0) return false;
        // By name only: a number would parse as an action too.
        if (!Enum.GetNames<MenuAction>().Contains(text[..at])) return false;
        var what = Enum.Parse<MenuAction>(text[..at]);
        if (!int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var block)) return false;
        step = new Step(what, block);
        return true;
    }

    /// <summary>A block started: run the steps set for it, one after the other.</summary>
    public void OnBlock(int block)
    {
        var due = _steps.Where(s => s.Block == block).ToList();
        if (due.Count == 0) return;
        foreach (var s in due) _steps.Remove(s);
        var menu = Game.Scenes.FindObjectOfType<MenuBtnsCtrl_talk>();
        if (menu == null)
        {
            Log.Error("The talk scene has no menu panel: the menu steps are not taken.");
            return;
        }
        _busy++;
        menu.StartRoutine(RunRoutine(menu, due));
    }

    private IEnumerator RunRoutine(MenuBtnsCtrl_talk menu, List<Step> steps)
    {
        try
        {
            foreach (var s in steps)
            {
                menu.TapBtnMenu();
                while (menu.IsMoving) yield return null;
                _print(s.What.ToString());
                Tap(menu, s.What);
                // A button that does nothing now (the first prologue's settings and stop) leaves the panel open.
                if (menu.IsOpen && !menu.IsMoving) menu.TapBtnClose();
                while (menu.IsMoving) yield return null;
                if (s.What is MenuAction.log or MenuAction.setting && CommandManager.Exists)
                {
                    yield return new WaitForSeconds(LayerSeconds);
                    var cm = CommandManager.Instance!;
                    if (s.What == MenuAction.log) cm.m_LogLayer?.GetComponent<LogLayerCtrl_talk>()?.tapBtnClose();
                    else cm.m_LConfig?.SetActive(false);
                }
            }
        }
        finally
        {
            _busy--;
        }
    }

    private static void Tap(MenuBtnsCtrl_talk menu, MenuAction what)
    {
        switch (what)
        {
            case MenuAction.auto: menu.TapBtnAuto(); break;
            case MenuAction.skip: menu.TapBtnSkip(); break;
            case MenuAction.log: menu.TapBtnLog(); break;
            case MenuAction.setting: menu.TapBtnSetting(); break;
            case MenuAction.stop: menu.TapBtnStop(); break;
        }
    }
}

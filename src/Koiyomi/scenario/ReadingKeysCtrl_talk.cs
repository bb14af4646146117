using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The reading's own keys over the story: PageUp rolls back one block, PageDown forward again through the blocks
/// already shown, Ctrl+C copies the block's name and talk, F5 reads the scenario file again and goes on where it was.
/// </summary>
public sealed class ReadingKeysCtrl_talk : Component
{
    /// <summary>Where a reload that the lint refuses says why, in one line over the story.</summary>
    public Node? m_Notice;

    protected override void Update()
    {
        if (Game.Current == null || !CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        var input = Game.Input;
        if (!cm.IsStoryLive || !cm.IsStoryInView) return;
        if (input.KeyWentDown(Key.PageUp)) cm.RollBack();
        else if (input.KeyWentDown(Key.PageDown)) cm.RollForward();
        else if (input.KeyWentDown(Key.F5)) Reload(cm);
        else if (input.KeyWentDown(Key.C) && (input.KeyIsDown(Key.ControlLeft) || input.KeyIsDown(Key.ControlRight)))
        {
            var text = cm.ShownLineText();
            if (text.Length > 0) Clipboard.Copy(text);
        }
    }

    /// <summary>Reads the file again; a text the lint finds an error in keeps the reading as it is and says so.</summary>
    public void Reload(CommandManager cm)
    {
        var error = cm.ReloadScript();
        if (m_Notice == null) return;
        UiText.Set(m_Notice, error ?? "");
        m_Notice.SetActive(error != null);
    }
}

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

    /// <summary>Reload whenever the scenario file changes on disk (--watch): a writer's edits show as they are saved.</summary>
    public static bool WatchFile
    {
        get => Game.State.Part<Watching>().On;
        set => Game.State.Part<Watching>().On = value;
    }

    private sealed class Watching { public bool On; }

    /// <summary>Seconds between two looks at the file's time of change; a look costs one status call.</summary>
    public const double WatchEvery = 0.5;
    private double _nextLook;
    private DateTime? _seen;

    protected override void Update()
    {
        if (Game.Current == null || !CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        var input = Game.Input;
        if (!cm.IsStoryLive || !cm.IsStoryInView) return;
        if (WatchFile && Game.Time >= _nextLook) LookAtFile(cm);
        if (input.KeyWentDown(Key.PageUp)) cm.RollBack();
        else if (input.KeyWentDown(Key.PageDown)) cm.RollForward();
        else if (input.KeyWentDown(Key.F5)) Reload(cm);
        else if (input.KeyWentDown(Key.C) && (input.KeyIsDown(Key.ControlLeft) || input.KeyIsDown(Key.ControlRight)))
        {
            var text = cm.ShownLineText();
            if (text.Length > 0) Clipboard.Copy(text);
        }
    }

    private void LookAtFile(CommandManager cm)
    {
        _nextLook = Game.Time + WatchEvery;
        // A change seen while a block plays is taken once it ends.
        if (cm.Script == null || !cm.m_okTap) return;
        var path = (CommandManager.SinarioFolder ?? CommandManager.DefaultSinarioFolder) + cm.Script.FileName;
        DateTime changed;
        try { changed = File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var before = _seen;
        _seen = changed;
        if (before != null && before != changed) Reload(cm);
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

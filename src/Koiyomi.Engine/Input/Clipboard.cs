namespace Koiyomi.Engine;

/// <summary>
/// The system clipboard of the game's window. A run without a window (headless, tests) keeps the copied text
/// to itself, so that what was copied can still be read back.
/// </summary>
public static class Clipboard
{
    /// <summary>This run's last copied text.</summary>
    public sealed class Copied { public string? Text; }

    public static string? LastCopied => Game.State.Part<Copied>().Text;

    public static void Copy(string text)
    {
        Game.State.Part<Copied>().Text = text;
        if (Game.Current is { Renderer.IsHeadless: false } && Raylib_cs.Raylib.IsWindowReady())
            Raylib_cs.Raylib.SetClipboardText(text);
    }
}

using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The talk scene's stage as lines of text: every shown node with its picture, opacity, place and text, then the
/// music playing, the counter value, the points and the backlog. Two readings that stand at the same place give
/// the same lines, so a restored position can be checked against a straight reading without eyes.
/// </summary>
public static class ReadingStage
{
    public static IEnumerable<string> Describe(SceneManager scenes)
    {
        var lines = new List<string>();
        foreach (var scene in scenes.LiveScenes())
            foreach (var root in scene.Roots)
                Describe(root, root.Name, 1f, lines);
        if (SoundManager.Optional is { } sound)
            lines.Add("music\t" + (sound.BGMsource is { IsPlaying: true } bgm ? bgm.Clip?.Name ?? "?" : "none"));
        if (CommandManager.Optional is { } cm)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"counter\t{cm.m_Value}"));
            lines.AddRange(cm.m_LogLines.Select(l => "backlog\t" + l.Replace("\n", "\\n")));
        }
        if (TalkManager.Optional is { } talk) lines.Add(string.Create(CultureInfo.InvariantCulture, $"points\t{talk.m_PlusPoint}"));
        return lines;
    }

    private static void Describe(Node n, string path, float groupAlpha, List<string> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        // The wait mark blinks with the clock: where it stands in its blink says nothing of the place read.
        if (n.GetComponent<WaitMarkCtrl_talk>() != null) return;
        if (n.GetComponent<CanvasGroup>() is { } group) groupAlpha *= group.Alpha;
        var (x, y, w, h) = UiTree.PictureRect(n);
        var line = string.Create(CultureInfo.InvariantCulture, $"{path}\t{x},{y} {w}x{h} z{n.Depth:0.#} s{n.LocalScale.X:0.##}");
        foreach (var c in n.Components)
        {
            switch (c)
            {
                case SpriteRenderer { Enabled: true } r:
                    line += string.Create(CultureInfo.InvariantCulture, $"\tsprite {r.Sprite?.Name ?? "-"} a{r.Color.A * groupAlpha:0.00}");
                    break;
                case Image { Enabled: true } i:
                    line += string.Create(CultureInfo.InvariantCulture, $"\timage {i.Sprite?.Name ?? "-"} a{i.Color.A * groupAlpha:0.00}");
                    break;
                case Text { Enabled: true } t when t.PlainText.Length > 0:
                    line += string.Create(CultureInfo.InvariantCulture, $"\ttext \"{t.PlainText.Replace("\n", "\\n")}\" a{t.Color.A * groupAlpha:0.00}");
                    break;
            }
        }
        into.Add(line);
        foreach (var c in n.Children) Describe(c, path + "/" + c.Name, groupAlpha, into);
    }
}

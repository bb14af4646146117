using Koiyomi.Engine;

namespace Koiyomi;

// What the reader sees: talk that fits the message window, words that agree with the picture's hour, speakers
// that are on the stage, music that does not start over, and waits that are not spent under a cover.
// The stage is followed in file order, as a writer reads the file.
public sealed partial class ScenarioLint
{
    /// <summary>A writer's note on a block that says its speaker is heard, not seen (on the phone, through a door).</summary>
    public const string HeardNote = "heard";

    private void CheckScene()
    {
        var background = "";
        var music = "";
        int? coverLine = null;
        var onStage = new Dictionary<string, string>(StringComparer.Ordinal);
        var bg = new Classes.BG();
        var offStageRun = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var b = 0; b < _s.Blocks.Length; b++)
        {
            var lines = _s.LinesOf[b];
            foreach (var line in lines.Where(l => l.Kind == LineKind.Command))
            {
                var items = CommandArgs.Cut(ScenarioText.ArgumentText(line.Text));
                switch (line.CommandName)
                {
                    case "FADE_OUT":
                        coverLine = line.Number;
                        break;
                    case "FADE_IN":
                        coverLine = null;
                        break;
                    case "BG":
                        var (w, moves) = BackgroundTiming(bg, items);
                        if (ValueOf(line, "filename") is { } file) background = file;
                        if (coverLine is { } c && moves && w > 0) Unseen(line, c, w);
                        break;
                    case "CHARA" or "STILL" when coverLine is { } c2 && PictureTween(items) is { } ms and > 0:
                        Unseen(line, c2, ms / 1000.0);
                        break;
                    // Hiding is at once; bringing the window in always takes its fade or slide.
                    case "WINDOW_VIEW" when coverLine is { } c3 && ValueOf(line, "hidden") is "false":
                        Unseen(line, c3, ComWINDOWCtrl.Duration);
                        break;
                    case "BGM" when ValueOf(line, "name") is { } piece:
                        if (piece == music)
                            Warning(line.Number, 1, $"'{piece}' is playing already: this BGM starts it over from the beginning; leave it out to let the piece play on");
                        music = piece;
                        break;
                    case "BGM_STOP":
                        music = "";
                        break;
                }
                switch (line.CommandName)
                {
                    case "CHARA" when ValueOf(line, "name") is { } name:
                        if (ValueOf(line, "filename") is { } figure) onStage[name] = figure;
                        break;
                    case "CHARA_DELETE":
                        if (ScenarioText.ArgumentText(line.Text).TrimEnd().Split('=') is { Length: > 1 } pieces) onStage.Remove(pieces[1]);
                        break;
                    case "ALL_DELETE" or "END":
                        onStage.Clear();
                        break;
                }
            }

            var talk = lines.Where(l => l.Kind == LineKind.Talk).ToList();
            if (talk.Count == 0) continue;
            var nameLine = lines.LastOrDefault(l => l.Kind == LineKind.Name);
            var speaker = nameLine == null ? "" : ScenarioText.SpeakerName(nameLine.Text);
            var text = string.Concat(talk.Select(t => t.Text));
            CheckFits(talk[0], text);
            if (speaker.Length == 0) CheckHour(talk, background);
            else CheckOnStage(nameLine!, speaker, lines, onStage, offStageRun);
        }
    }

    private void Unseen(ScenarioLines.Line line, int cover, double seconds) =>
        Warning(line.Number, 1, $"{line.CommandName} takes {seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s under the cover of the FADE_OUT on line {cover}: the reader waits for a change never seen; make it instant (alpha=1,endAlpha=1,wait=0 for a BG; no time for a figure or a still), or bring the window in after the FADE_IN");

    /// <summary>
    /// A BG's wait in seconds and whether it fades, moves or zooms: its record keeps what earlier BG lines set, as
    /// the talk scene's does.
    /// </summary>
    private static (double seconds, bool moves) BackgroundTiming(Classes.BG record, string[] items)
    {
        var wait = false;
        foreach (var item in items)
            wait |= CommandArgs.Item(item).key == "wait";
        CommandArgs.Apply("BG", items, record, CommandKeys.BG);
        if (record.m_Wait == 0) record.m_Wait = record.m_Time;
        var moves = record.m_Alpha != record.m_EndAlpha || record.m_PosX != record.m_EndX || record.m_PosY != record.m_EndY
                    || record.m_Scale != record.m_EndScale;
        return (record.m_Wait, moves);
    }

    /// <summary>The milliseconds a figure's or a still's fade or move of this line takes; none when it neither fades nor moves.</summary>
    private static int? PictureTween(string[] items)
    {
        var values = items.Select(CommandArgs.Item).Where(i => i.value != null).ToDictionary(i => i.key, i => i.value!, StringComparer.Ordinal);
        string Get(string k, string d) => values.TryGetValue(k, out var v) ? v : d;
        var changes = Get("alpha", "1") != Get("endAlpha", "1") || (values.ContainsKey("endX") && Get("posX", "0") != Get("endX", "0"))
                      || (values.ContainsKey("endY") && Get("posY", "0") != Get("endY", "0"))
                      || (values.ContainsKey("endScale") && Get("scale", "1") != Get("endScale", "1"));
        return changes && CommandArgs.TryInt(Get("time", "0"), out var ms) ? ms : null;
    }

    // --- the message window ----------------------------------------------------------------------

    /// <summary>How many lines of talk the message window shows, from its text area and the talk font.</summary>
    public static int WindowLines(IGlyphMetrics font)
    {
        var lineHeight = font.Ascent + font.Descent + font.LineGap;
        var advance = lineHeight * TalkLayout.TalkLineSpacing;
        return 1 + (int)Math.Floor((TalkLayout.TalkTextHeight - lineHeight) / advance + 0.01);
    }

    private void CheckFits(ScenarioLines.Line first, string talk)
    {
        var font = GlyphAtlas.For(FontLibrary.Regular, TalkLayout.TalkFontSize);
        var text = ScenarioText.ReplacePlaceholders(talk.Replace("<br>", "\n"));
        var layout = TextLayout.Build(Markup.Parse(text), font, TalkLayout.TalkTextWidth, wrap: true, TalkLayout.TalkLineSpacing);
        var shown = WindowLines(font);
        if (layout.Lines.Count <= shown) return;
        var cut = layout.LineStrings()[shown];
        Error(first.Number, 1, $"the talk needs {layout.Lines.Count} lines and the message window shows {shown}: '{Excerpt(cut)}' and what follows are cut off; split the block or shorten it");
    }

    private static string Excerpt(string s) => s.Length <= 24 ? s : s[..24] + "…";

    // --- the hour --------------------------------------------------------------------------------

    /// <summary>The hours a background shows, by the last letter of its name (b day, e evening, n night) or its name.</summary>
    public static string HourOf(string background) => background switch
    {
        "" => "",
        "IMG_nami_001" or "IMG_Town_001" => "b",
        "IMG_Night_001" => "n",
        _ when background.Length > 2 && background[^2] == '_' && background[^1] is 'b' or 'e' or 'n' => background[^1..],
        _ => "",
    };

    /// <summary>Words of narration that name the hour now, with the hours of backgrounds they agree with.</summary>
    private static readonly (string word, string hours)[] HourWords =
    {
        ("朝。", "b"), ("朝の", "b"), ("朝、", "b"), ("昼休み", "b"), ("お昼", "b"), ("昼下がり", "b"), ("午後", "be"),
        ("夕方", "e"), ("夕暮れ", "e"), ("夕焼け", "e"), ("日が暮れ", "en"), ("夕日", "e"),
        ("夜。", "n"), ("夜の", "n"), ("夜、", "n"), ("夜空", "n"), ("真夜中", "n"), ("深夜", "n"), ("今夜", "n"), ("月明かり", "n"),
    };

    /// <summary>Words before an hour word that make it another day's or a habit's hour, not this scene's.</summary>
    private static readonly string[] OtherDay = { "昨", "明日", "あした", "きのう", "毎", "前の", "次の", "あの", "その", "翌", "今朝", "ゆうべ", "この前" };

    private void CheckHour(List<ScenarioLines.Line> talk, string background)
    {
        var hour = HourOf(background);
        if (hour.Length == 0) return;
        foreach (var line in talk)
            foreach (var (word, hours) in HourWords)
            {
                var at = line.Text.IndexOf(word, StringComparison.Ordinal);
                if (at < 0 || hours.Contains(hour[0])) continue;
                var before = line.Text[Math.Max(0, at - 4)..at];
                if (OtherDay.Any(o => before.EndsWith(o, StringComparison.Ordinal) || before.Contains(o, StringComparison.Ordinal))) continue;
                Warning(line.Number, at + 1, $"'{word.TrimEnd('。', '、', 'の')}' names the {HourName(hours[0])}, but the background {background} shows the {HourName(hour[0])}");
                return;
            }
    }

    private static string HourName(char hour) => hour switch { 'b' => "day", 'e' => "evening", _ => "night" };

    // --- who is on the stage ---------------------------------------------------------------------

    /// <summary>
    /// A speaker with a figure of their own who talks for a second block running without it on the stage, unless
    /// a writer's note on the block says they are heard.
    /// </summary>
    private void CheckOnStage(ScenarioLines.Line nameLine, string speaker, IReadOnlyList<ScenarioLines.Line> block,
        Dictionary<string, string> onStage, Dictionary<string, int> offStageRun)
    {
        if (!_content.Speakers.TryGetValue(speaker, out var code) || !_content.Figures.Keys.Any(k => k.StartsWith("face/fgr_" + code.ToLowerInvariant() + "_", StringComparison.Ordinal)))
            return;
        var seen = onStage.Values.Any(f => f.Split('_') is { Length: > 1 } parts && parts[1] == code);
        var heard = block.Any(l => l.Kind == LineKind.Comment && l.Text.Contains(HeardNote, StringComparison.OrdinalIgnoreCase));
        if (seen || heard)
        {
            offStageRun.Remove(code);
            return;
        }
        var run = offStageRun[code] = offStageRun.GetValueOrDefault(code) + 1;
        if (run == 2)
            Warning(nameLine.Number, 1, $"{speaker} talks for a second block with no figure of theirs on the stage; bring the figure on, or note \"/ {HeardNote}\" on a block where they are heard, not seen");
    }
}

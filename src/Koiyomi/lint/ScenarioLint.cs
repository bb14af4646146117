namespace Koiyomi;

/// <summary>
/// Checks one scenario file the way the talk scene reads it: the same cutting into blocks and lines, the same line
/// kinds, command names, argument items and conversions, the same forward label search and preload scan. Each
/// fault is reported once, at the text it quotes.
/// </summary>
public sealed partial class ScenarioLint
{
    private readonly string _file;
    private readonly ScenarioLines _s;
    private readonly LintContent _content;
    private readonly ScenarioNames.Reading? _reading;
    private readonly PreloadLists _preload = new();
    private readonly List<LintFinding> _found = new();

    /// <summary>Jump and choice targets: the line, the label's column, the label, and the block the search lands on.</summary>
    private readonly List<(ScenarioLines.Line line, int column, string label, int? target)> _targets = new();

    private ScenarioLint(string file, string text, LintContent content, string fileName)
    {
        _file = file;
        _s = new ScenarioLines(text);
        _content = content;
        _reading = ScenarioNames.Of(fileName);
    }

    /// <summary>The faults of one file; <paramref name="file"/> is how reports name it.</summary>
    public static List<LintFinding> Check(string file, string text, LintContent content, string? fileName = null)
    {
        var size = new List<LintFinding>();
        if (!WithinBounds(file, text, size)) return size;
        var lint = new ScenarioLint(file, text, content, fileName ?? Path.GetFileName(file));
        lint.Run(text);
        lint._found.AddRange(size);
        return lint._found.OrderBy(f => f.Line).ThenBy(f => f.Column).ToList();
    }

    private void Error(int line, int column, string message) => _found.Add(new(_file, line, column, LintSeverity.Error, Excerpts(message)));
    private void Warning(int line, int column, string message) => _found.Add(new(_file, line, column, LintSeverity.Warning, Excerpts(message)));

    private void Run(string text)
    {
        if (_reading == null)
            Warning(1, 1, $"the game never opens '{Path.GetFileName(_file)}': scenario files are named SCR_PRO.txt, SCR_ZEN_001.txt … SCR_ZEN_M8.txt, SCR_ZEN_ED1.txt, SCR_NOVEL01_PRO.txt, SCR_NOVEL01_ZEN_01.txt … SCR_NOVEL05_REN_ED.txt");
        var cr = text.IndexOf('\r');
        if (cr >= 0)
        {
            // With CR LF line ends the whole file is one block; every other report would follow from that.
            Error(text[..cr].Count(c => c == '\n') + 1, 1, "the line ends in CR LF: the talk scene finds no empty line and reads the whole file as one block; save it with LF line ends");
            return;
        }
        if (text.AsSpan().Trim().IsEmpty)
        {
            Error(1, 1, "the file is empty: the story ends at the first tap");
            return;
        }
        PreloadScan.Run(_s.Blocks, _preload, _ => false);
        foreach (var line in _s.All) CheckLine(line);
        for (var b = 0; b < _s.Blocks.Length; b++) CheckBlock(_s.LinesOf[b]);
        CheckFlow();
        CheckStills();
        CheckScene();
    }

    private void CheckLine(ScenarioLines.Line line)
    {
        switch (line.Kind)
        {
            case LineKind.Talk when line.Text.Trim().Length == 0:
                Warning(line.Number, 1, "a line of blanks is talk, not the empty line that ends a block");
                break;
            case LineKind.Name:
                CheckNameLine(line);
                break;
            case LineKind.Label:
                if (!line.Text.StartsWith("$:", StringComparison.Ordinal) || line.Text.Length == 2)
                    Error(line.Number, 1, $"'{line.Text}' is not a label: write $:NAME");
                break;
            case LineKind.Command:
                CheckCommand(line);
                break;
        }
    }

    private void CheckNameLine(ScenarioLines.Line line)
    {
        var close = line.Text.IndexOf('】');
        if (close < 0 || ScenarioText.SpeakerName(line.Text).Length == 0)
        {
            Error(line.Number, 1, $"'{line.Text}' names nobody: write 【NAME】");
            return;
        }
        if (close < line.Text.Length - 1)
            Warning(line.Number, close + 2, $"'{line.Text[(close + 1)..]}' after 】 is not shown: talk goes on the next line");
    }

    private void CheckBlock(IReadOnlyList<ScenarioLines.Line> lines)
    {
        var adds = lines.Where(l => l.CommandName == "SELECT_ADD").ToList();
        var starts = lines.Where(l => l.CommandName == "SELECT_START").ToList();
        if (adds.Count > 0 && !starts.Any(s => s.Number > adds[^1].Number))
            Error(adds[0].Number, 1, $"a choice without SELECT_START: the buttons of '{adds[0].Text}' are never shown");
        foreach (var s in starts.Where(s => !adds.Any(a => a.Number < s.Number)))
            Error(s.Number, 1, "SELECT_START without a SELECT_ADD before it in its block: there is nothing to choose");

        var speaker = lines.LastOrDefault(l => l.Kind == LineKind.Name) is { } nameLine ? ScenarioText.SpeakerName(nameLine.Text) : "";
        // In the body-swap event the heroine and her partner speak with each other's voice, as the story has it.
        if (_reading?.Event != Enums.Event.Switch && _content.Speakers.TryGetValue(speaker, out var speaks))
            foreach (var voice in lines.Where(l => l.CommandName == "VOICE"))
            {
                var v = CommandArgs.Cut(ScenarioText.ArgumentText(voice.Text)).Select(CommandArgs.Item).LastOrDefault(i => i.value != null).value;
                var whose = v == null ? "" : TalkManager.VoiceCode(v);
                if (whose.Length > 0 && whose != speaks)
                    Warning(voice.Number, voice.Text.IndexOf(v!, StringComparison.Ordinal) + 1, $"the voice '{v}' is {SpeakerOf(whose)}'s, but {speaker} speaks in this block");
            }

        var jump = lines.FirstOrDefault(l => l.CommandName is "GO_TO" or "CHECK_NUM_INT");
        var talk = lines.FirstOrDefault(l => l.Kind == LineKind.Talk && l.Text.Trim().Length > 0);
        if (jump != null && talk != null)
        {
            var why = jump.CommandName == "GO_TO" ? "its GO_TO" : "its CHECK_NUM_INT, when it matches,";
            Error(talk.Number, 1, $"talk in a block that jumps: {why} plays the next block at once, so '{talk.Text}' flashes by; give the talk a block of its own before the jump");
        }
    }

    private string SpeakerOf(string code) =>
        _content.Speakers.Where(p => p.Value == code).Select(p => p.Key).OrderBy(k => k.Length).FirstOrDefault() ?? code;

    // --- near misses -----------------------------------------------------------------------------

    /// <summary>Names a file gets suggestions for; past them, reports go out without one.</summary>
    public const int MaxSuggestions = 200;
    private int _suggestions;

    /// <summary>
    /// " (did you mean X?)" for the closest candidate, or "" when none is close. The work is bounded by the name's
    /// length: only candidates within the edits allowed are compared, and each comparison looks at that narrow band.
    /// </summary>
    internal string DidYouMean(string wrong, IEnumerable<string> candidates)
    {
        if (_suggestions++ >= MaxSuggestions) return "";
        return Nearest(wrong, candidates) is { } best ? $" (did you mean {best}?)" : "";
    }

    internal static string? Nearest(string wrong, IEnumerable<string> candidates)
    {
        var allowed = Math.Max(1, Math.Min(3, wrong.Length / 3));
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            // Each edit changes the length by one at most: a candidate further off in length is never near.
            var lengths = Math.Abs(c.Length - wrong.Length);
            if (lengths > allowed) continue;
            var edits = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, c, allowed);
            if (edits > allowed) continue;
            // Of equally near candidates, the one of the same length is the likelier slip.
            var d = edits * 100 + lengths;
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Edits from one word to the other, a swap of two neighbours counting as one, letter case no edit; anything
    /// beyond <paramref name="limit"/> is given as limit + 1. Only cells within the limit of the diagonal are
    /// computed, three rows of them, so the cost is the length times the limit.
    /// </summary>
    internal static int Distance(string a, string b, int limit)
    {
        var far = limit + 1;
        if (Math.Abs(a.Length - b.Length) > limit) return far;
        var width = 2 * limit + 1;
        // rows[i % 3][k] is the distance from a[..i] to b[..j], j = i + k - limit.
        var rows = new[] { new int[width], new int[width], new int[width] };
        for (var k = 0; k < width; k++) rows[0][k] = k - limit is var j && j >= 0 && j <= b.Length ? j : far;
        for (var i = 1; i <= a.Length; i++)
        {
            var cur = rows[i % 3];
            var prev = rows[(i - 1) % 3];
            var prev2 = rows[(i + 1) % 3];
            var rowBest = far;
            for (var k = 0; k < width; k++)
            {
                var j = i + k - limit;
                if (j < 0 || j > b.Length) { cur[k] = far; continue; }
                if (j == 0) { cur[k] = Math.Min(i, far); rowBest = Math.Min(rowBest, cur[k]); continue; }
                var d = prev[k] + (Same(a[i - 1], b[j - 1]) ? 0 : 1);
                if (k + 1 < width) d = Math.Min(d, prev[k + 1] + 1);
                if (k > 0) d = Math.Min(d, cur[k - 1] + 1);
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1])) d = Math.Min(d, prev2[k] + 1);
                cur[k] = Math.Min(d, far);
                rowBest = Math.Min(rowBest, cur[k]);
            }
            if (rowBest >= far) return far;
        }
        return rows[a.Length % 3][b.Length - a.Length + limit];
    }

    private static bool Same(char x, char y) => char.ToUpperInvariant(x) == char.ToUpperInvariant(y);
}

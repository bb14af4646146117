/*
 * Follows a scenario block by block in file order, carrying the set of different states in which
 * each block can be entered. CheckFlow runs a block's lines once per incoming state and hands the
 * result to the block or blocks that play next; states that pass the last block are the endings.
 * CheckPoints then compares the endings' counters with the chapter's allowed range. CheckStills
 * has to run after CheckFlow, since it reads the _stillsMissedSomewhere that CheckFlow fills.
 */
namespace Koiyomi;

// The paths a reading can take: labels that nothing reaches, blocks never played, a chapter's points, the stills.
public sealed partial class ScenarioLint
{
    /// <summary>A reading's state between blocks: the last NUMBER's value (the points on a first reading) and its line.</summary>
    private readonly record struct Counter(int Value, int Line);

    /// <summary>
    /// A reading's state: its counter, the figures on the stage by name, and the stills of the tables shown so far
    /// (each a set of names, sorted, one a line, so that equal states are equal texts).
    /// </summary>
    private readonly record struct State(Counter Counter, string Stage, string Seen);

    /// <summary>
    /// Sets are kept as text so that State's record equality compares their contents and a HashSet
    /// merges ways that end up alike. Adding "a" to "b" gives "a" and "b" on two lines, the same
    /// text as adding them in the other order.
    /// </summary>
    private static string With(string set, string name, bool on)
    {
        // Splitting "" gives one empty name, not none, so the empty set needs its own case.
        var names = set.Length == 0 ? new SortedSet<string>(StringComparer.Ordinal) : new SortedSet<string>(set.Split('\n'), StringComparer.Ordinal);
        if (on) names.Add(name); else names.Remove(name);
        return string.Join('\n', names);
    }

    private static bool Holds(string set, string name) => set.Length > 0 && set.Split('\n').Contains(name, StringComparer.Ordinal);

    /// <summary>Stills of the tables that some way through the file ends without showing.</summary>
    private readonly HashSet<string> _stillsMissedSomewhere = new(StringComparer.Ordinal);

    private void CheckFlow()
    {
        var blocks = _s.Blocks.Length;
        var states = new HashSet<State>?[blocks];
        states[0] = new() { new State(new Counter(0, 0), "", "") };
        var tableStills = TableStills().Select(r => r.Picture).ToHashSet(StringComparer.Ordinal);
        var offStage = new SortedDictionary<int, ScenarioLines.Line>();
        var finals = new HashSet<Counter>();
        var seenAtEnd = new HashSet<string>(StringComparer.Ordinal);
        var checksMatched = new HashSet<int>();
        var checksReached = new HashSet<int>();
        int? waysCut = null;

        // One pass is enough only because ways lead to later blocks: when b is visited, its set is
        // complete. Landing searches from block + 1 for this reason too; a target at b itself
        // could add to the set while the foreach below walks it, which throws.
        for (var b = 0; b < blocks; b++)
        {
            if (states[b] == null) continue;
            foreach (var start in states[b]!)
            {
                var counter = start.Counter;
                var stage = start.Stage;
                var seen = start.Seen;
                int? jump = null;
                var choices = new List<int>();
                var offered = new List<int>();
                foreach (var line in _s.LinesOf[b])
                {
                    switch (line.CommandName)
                    {
                        case "NUMBER" when Whole(line, "value") is { } v:
                            counter = new Counter(v, line.Number);
                            break;
                        case "CHECK_NUM_INT" when Whole(line, "value") is { } c:
                            checksReached.Add(line.Number);
                            if (c == counter.Value)
                            {
                                checksMatched.Add(line.Number);
                                // The first jump that applies wins, but the lines after it are
                                // still run, so a later NUMBER or CHARA in the block changes the
                                // state handed on.
                                jump ??= Landing(line, b);
                            }
                            break;
                        case "GO_TO":
                            jump ??= Landing(line, b);
                            break;
                        case "SELECT_ADD":
                            offered.Add(Landing(line, b));
                            break;
                        case "SELECT_START":
                            // Choices count only once a SELECT_START follows them; those still in
                            // offered when the block ends lead nowhere.
                            choices.AddRange(offered);
                            offered.Clear();
                            break;
                        case "CHARA" when ValueOf(line, "name") is { } name:
                            if (ValueOf(line, "filename") != null) stage = With(stage, name, true);
                            else if (!Holds(stage, name) && !_stageReported.Contains(line.Number)) offStage[line.Number] = line;
                            break;
                        case "CHARA_DELETE":
                            if (ScenarioText.ArgumentText(line.Text).TrimEnd().Split('=') is { Length: > 1 } pieces) stage = With(stage, pieces[1], false);
                            break;
                        case "ALL_DELETE" or "END":
                            stage = "";
                            break;
                        // Only stills the tables list enter the state; others would multiply the
                        // states without affecting a report.
                        case "STILL" when ValueOf(line, "filename") is { } still && tableStills.Contains(still):
                            seen = With(seen, still, true);
                            break;
                    }
                }
                // Choices override a jump, and with neither the reading falls through to the next
                // block: choices 4 and 7 beside a jump to 9 give 4 and 7 only.
                var next = choices.Count > 0 ? choices : new List<int> { jump ?? b + 1 };
                foreach (var to in next)
                {
                    if (to >= blocks)
                    {
                        finals.Add(counter);
                        seenAtEnd.Add(seen);
                    }
                    else
                    {
                        var into = states[to] ??= new();
                        var state = new State(counter, stage, seen);
                        // A way already followed costs nothing; only a new one past the bound is cut.
                        if (into.Count < MaxWaysPerBlock || into.Contains(state)) into.Add(state);
                        else waysCut ??= to;
                    }
                }
            }
        }

        // Each choice can double the ways through a file; past the bound, the check follows only the first of them.
        if (waysCut is { } cut && _s.LinesOf[cut].FirstOrDefault() is { } at)
            Warning(at.Number, 1, $"more than {MaxWaysPerBlock} different ways through the file reach this block: only the first {MaxWaysPerBlock} are followed, so faults on the others may go unreported");
        // Keyed by line number, so a line that fails in several states is reported once, in file
        // order.
        foreach (var line in offStage.Values)
            Error(line.Number, 1, $"'{ValueOf(line, "name")}' is not on the stage on some way to this line (a CHARA_DELETE, ALL_DELETE or END removed it, or it came on in another branch): without filename= the line does nothing there");
        foreach (var (line, _, _, _) in _targets.Where(t => t.line.CommandName == "CHECK_NUM_INT"))
            if (checksReached.Contains(line.Number) && !checksMatched.Contains(line.Number))
                Warning(line.Number, 1, $"'{line.Text}' never matches: no NUMBER before it on any path gives that value");

        var reported = new HashSet<int>();
        foreach (var label in _s.All.Where(l => l.Kind == LineKind.Label && l.Text.Length > 2))
        {
            var reached = _targets.Any(t => t.target == label.Block && label.Text.Contains("$:" + t.label, StringComparison.Ordinal));
            if (reached) continue;
            // Noted before the _explained test, so an explained label also silences the
            // never-played warning for its block.
            reported.Add(label.Block);
            if (_explained.Contains(label.Number)) continue;
            Warning(label.Number, 1, $"'{label.Text}' is never jumped to");
        }
        for (var b = 0; b < blocks; b++)
        {
            if (states[b] != null || reported.Contains(b)) continue;
            var first = _s.LinesOf[b].FirstOrDefault(l => l.Kind is LineKind.Command or LineKind.Talk or LineKind.Name);
            if (first != null) Warning(first.Number, 1, "this block is never played: no path of choices and jumps reaches it");
        }
        // A single ending that lacks the still is enough to mark it. A still that no STILL line
        // shows is marked too, which is why CheckStills tests for that case first.
        foreach (var still in tableStills)
            if (seenAtEnd.Any(seen => !Holds(seen, still))) _stillsMissedSomewhere.Add(still);
        CheckPoints(finals);
    }

    /// <summary>The block a jump or choice of this line plays next: its label's block, or the next one when none has it.</summary>
    private int Landing(ScenarioLines.Line line, int block)
    {
        var label = ValueOf(line, "event");
        return (label == null ? null : _s.Target(label, block + 1)) ?? block + 1;
    }

    private static string? ValueOf(ScenarioLines.Line line, string key) =>
        CommandManager.LastValue(CommandArgs.Cut(ScenarioText.ArgumentText(line.Text)), key);

    /// <summary>
    /// Null both for a missing key and for text that does not parse; the case guards in CheckFlow
    /// then skip the line, leaving the counter as it was.
    /// </summary>
    private static int? Whole(ScenarioLines.Line line, string key) =>
        ValueOf(line, key) is { } v && CommandArgs.TryInt(v, out var i) ? i : null;

    private void CheckPoints(HashSet<Counter> finals)
    {
        if (_reading is not { IsChapter: true } r) return;
        var code = DataManager.CharaCode(r.Chara);
        if (!_content.ChapterPoints.TryGetValue((code, r.Episode), out var range)) return;
        foreach (var group in finals.Where(f => f.Value < range.min || f.Value > range.max).GroupBy(f => f.Line).OrderBy(g => g.Key))
        {
            var values = string.Join(", ", group.Select(f => f.Value).Distinct().OrderBy(v => v));
            var where = group.Key == 0 ? $"{values} points, passing no NUMBER," : $"{values} points here,";
            Error(Math.Max(1, group.Key), 1, $"a first reading can end with {where} outside {range.min} to {range.max} for {code} episode {r.Episode} in {LintContent.ChapterPointsTable}");
        }
    }

    /// <summary>The rows of the stills tables that name this file's episode.</summary>
    private IEnumerable<LintContent.StillRow> TableStills()
    {
        // Without a reading or a character there are no rows, so CheckFlow tracks no stills and
        // CheckStills reports none.
        if (_reading is not { } r || r.Chara == Enums.Character.None) return Array.Empty<LintContent.StillRow>();
        var code = DataManager.CharaCode(r.Chara);
        return _content.StillRows.Where(s => s.Chara == code && s.Event == r.Event && s.Episode == r.Episode);
    }

    private void CheckStills()
    {
        // A STILL without filename goes under "", and the lookup keeps file order, so First()
        // below is the earliest line that shows the picture.
        var shown = _s.All.Where(l => l.CommandName == "STILL").ToLookup(l => ValueOf(l, "filename") ?? "", StringComparer.Ordinal);
        foreach (var row in TableStills())
        {
            var table = LintContent.StillsTable(row.Chara);
            if (!shown.Contains(row.Picture))
                Error(1, 1, $"{table} gives this episode the still {row.Picture}, but no STILL line shows it");
            else if (_stillsMissedSomewhere.Contains(row.Picture))
                Warning(shown[row.Picture].First().Number, 1, $"{row.Picture} of {table} is shown on some ways through this episode only: a reader who chooses otherwise unlocks it unseen");
        }
    }
}

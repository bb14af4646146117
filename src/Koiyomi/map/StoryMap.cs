namespace Koiyomi;

/// <summary>
/// The flow of one scenario file as a writer wants to see it: its blocks with their first words, the choices with
/// their texts and points, the jumps and labels, and the background and figures in force where they change.
/// Built from the file as the talk scene cuts it, with the same rules for where a jump or a choice lands.
/// </summary>
public sealed class StoryMap
{
    public enum Way { Next, Jump, Check, Choice }

    /// <summary>
    /// One block that plays something. <see cref="Stage"/> is the background and the figures in force when it plays
    /// on the first way that reaches it; <see cref="StageChanged"/> tells whether that differs from the block before.
    /// </summary>
    public sealed record Block(int Index, int Line, string Speaker, string Words, IReadOnlyList<string> Labels,
        int? Number, string Stage, bool StageChanged);

    /// <summary>A way from one block to another: the next block, a jump, a counter check's jump, or a choice's button.</summary>
    public sealed record Edge(int From, int To, Way Kind, string Text, int Button, int? Points);

    public string Name { get; }
    public IReadOnlyList<Block> Blocks { get; }
    public IReadOnlyList<Edge> Edges { get; private set; }
    /// <summary>Block indexes past the last block: a way that leads there ends the reading.</summary>
    public int End { get; }

    private StoryMap(string name, ScenarioLines lines, List<Block> blocks, List<Edge> edges)
    {
        Name = name;
        Blocks = blocks;
        Edges = edges;
        End = lines.Blocks.Length;
    }

    public static StoryMap Build(string name, string text)
    {
        var s = new ScenarioLines(text.Replace("\r\n", "\n"));
        var edges = new List<Edge>();
        var firstStage = new string?[s.Blocks.Length];
        var numbers = new int?[s.Blocks.Length];

        // Ways out of each block, as the talk scene takes them: a choice's buttons, else the first jump, else the next block.
        var outs = new List<Edge>[s.Blocks.Length];
        for (var b = 0; b < s.Blocks.Length; b++)
        {
            var list = new List<Edge>();
            var offered = new List<Edge>();
            Edge? jump = null;
            foreach (var line in s.LinesOf[b])
            {
                var args = CommandArgs.Cut(ScenarioText.ArgumentText(line.Text));
                switch (line.CommandName)
                {
                    case "NUMBER" when CommandArgs.TryInt(CommandManager.LastValue(args, "value"), out var v):
                        numbers[b] = v;
                        break;
                    case "GO_TO":
                        jump ??= new Edge(b, Landing(s, args, b), Way.Jump, CommandManager.LastValue(args, "event") ?? "", 0, null);
                        break;
                    case "CHECK_NUM_INT":
                        jump ??= new Edge(b, Landing(s, args, b), Way.Check, "= " + (CommandManager.LastValue(args, "value") ?? "?"), 0, null);
                        break;
                    case "SELECT_ADD":
                        offered.Add(new Edge(b, Landing(s, args, b), Way.Choice, CommandManager.LastValue(args, "text") ?? "", 0, null));
                        break;
                    case "SELECT_START":
                        foreach (var o in offered) list.Add(o with { Button = list.Count + 1 });
                        offered.Clear();
                        break;
                }
            }
            // A counter check jumps only when it matches; otherwise the reading goes on to the next block.
            if (list.Count == 0 && jump != null) list.Add(jump);
            if (list.Count == 0 || jump?.Kind == Way.Check) list.Add(new Edge(b, b + 1, Way.Next, "", 0, null));
            outs[b] = list;
        }

        // The stage in force, carried along the ways in file order: the first way to reach a block sets it.
        var stage = new (string bg, SortedDictionary<string, string> figures)?[s.Blocks.Length];
        if (s.Blocks.Length > 0) stage[0] = ("", new SortedDictionary<string, string>(StringComparer.Ordinal));
        for (var b = 0; b < s.Blocks.Length; b++)
        {
            if (stage[b] is not { } st) continue;
            var bg = st.bg;
            var figures = new SortedDictionary<string, string>(st.figures, StringComparer.Ordinal);
            foreach (var line in s.LinesOf[b])
            {
                var args = CommandArgs.Cut(ScenarioText.ArgumentText(line.Text));
                switch (line.CommandName)
                {
                    case "BG" when CommandManager.LastValue(args, "filename") is { } f:
                        bg = f;
                        break;
                    case "CHARA" when CommandManager.LastValue(args, "name") is { } n:
                        var place = CommandManager.LastValue(args, "space");
                        if (CommandManager.LastValue(args, "filename") != null || figures.ContainsKey(n))
                            figures[n] = place ?? (figures.TryGetValue(n, out var was) ? was : "");
                        break;
                    case "CHARA_DELETE":
                        var pieces = ScenarioText.ArgumentText(line.Text).TrimEnd().Split('=');
                        if (pieces.Length > 1) figures.Remove(pieces[1]);
                        break;
                    case "ALL_DELETE" or "END":
                        figures.Clear();
                        break;
                }
            }
            firstStage[b] = Describe(bg, figures);
            foreach (var e in outs[b])
                if (e.To < s.Blocks.Length && stage[e.To] == null) stage[e.To] = (bg, figures);
        }

        var blocks = new List<Block>();
        string? previous = null;
        for (var b = 0; b < s.Blocks.Length; b++)
        {
            var lines = s.LinesOf[b];
            if (!lines.Any(l => l.Kind is LineKind.Command or LineKind.Talk or LineKind.Name or LineKind.Label)) continue;
            var talk = string.Join(" ", lines.Where(l => l.Kind == LineKind.Talk).Select(l => l.Text.Replace("<br>", "")));
            var speaker = lines.FirstOrDefault(l => l.Kind == LineKind.Name) is { } n ? ScenarioText.SpeakerName(n.Text) : "";
            var words = talk.Length > 0 ? talk : Summary(lines);
            var labels = lines.Where(l => l.Kind == LineKind.Label && l.Text.Length > 2).Select(l => l.Text[2..].Trim()).ToList();
            var here = firstStage[b] ?? "";
            blocks.Add(new Block(b, lines[0].Number, speaker, words, labels, numbers[b], here, firstStage[b] != null && here != previous));
            if (firstStage[b] != null) previous = here;
        }

        var shown = blocks.Select(x => x.Index).ToHashSet();
        foreach (var list in outs)
            foreach (var e in list)
            {
                // Ways through blocks that play nothing are drawn to the first block after them that plays something.
                var to = e.To;
                while (to < s.Blocks.Length && !shown.Contains(to) && outs[to].Count == 1) to = outs[to][0].To;
                if (shown.Contains(e.From)) edges.Add(e with { To = to });
            }
        var map = new StoryMap(name, s, blocks, edges);
        // A button's points: the last NUMBER its way passes before it meets the other ways again.
        map.Edges = edges.Select(e => e.Kind == Way.Choice ? e with { Points = map.PointsOf(e) } : e).ToList();
        return map;
    }

    private int? PointsOf(Edge choice)
    {
        var others = Edges.Where(e => e.Kind == Way.Choice && e.From == choice.From && e != choice).ToList();
        var theirs = new HashSet<int>();
        foreach (var o in others)
            foreach (var b in Reach(o.To, 64)) theirs.Add(b);
        int? points = null;
        foreach (var b in Reach(choice.To, 64))
        {
            if (theirs.Contains(b)) break;
            if (Blocks.FirstOrDefault(x => x.Index == b)?.Number is { } n) points = n;
        }
        return points;
    }

    /// <summary>The blocks a way passes from <paramref name="from"/>, following single ways only, at most <paramref name="limit"/>.</summary>
    private IEnumerable<int> Reach(int from, int limit)
    {
        var at = from;
        for (var i = 0; i < limit && at < End; i++)
        {
            yield return at;
            var ways = Edges.Where(e => e.From == at).ToList();
            if (ways.Count != 1) yield break;
            at = ways[0].To;
        }
    }

    /// <summary>
    /// The points a first reading ends with when it takes these buttons at the choices in turn (the first button
    /// when the list runs out), and the buttons it took: the talk scene's rule, the last NUMBER passed.
    /// </summary>
    public int Walk(IReadOnlyList<int> buttons)
    {
        var points = 0;
        var taken = 0;
        var at = 0;
        for (var steps = 0; at < End && steps < 100_000; steps++)
        {
            var block = Blocks.FirstOrDefault(b => b.Index == at);
            if (block?.Number is { } n) points = n;
            var ways = Edges.Where(e => e.From == at).ToList();
            if (ways.Count == 0)
            {
                at++;
                continue;
            }
            var choices = ways.Where(e => e.Kind == Way.Choice).ToList();
            if (choices.Count > 0)
            {
                var pick = taken < buttons.Count ? buttons[taken] : 1;
                taken++;
                at = choices[Math.Clamp(pick, 1, choices.Count) - 1].To;
            }
            // A counter check is followed only when it matches the points so far.
            else if (ways.FirstOrDefault(e => e.Kind == Way.Check) is { } check)
                at = check.Text == "= " + points ? check.To : ways.First(e => e.Kind == Way.Next).To;
            else at = ways[0].To;
        }
        return points;
    }

    /// <summary>Every combination of buttons through the file's choices that ends differently, as button lists.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Ways()
    {
        var counts = Edges.Where(e => e.Kind == Way.Choice).GroupBy(e => e.From).OrderBy(g => g.Key).Select(g => g.Count()).ToList();
        var all = new List<IReadOnlyList<int>> { new List<int>() };
        // Bounded: a file with many choices is mapped by its first few.
        foreach (var c in counts.Take(6))
            all = all.SelectMany(w => Enumerable.Range(1, c).Select(i => (IReadOnlyList<int>)w.Append(i).ToList())).ToList();
        return all;
    }

    private static int Landing(ScenarioLines s, string[] args, int block)
    {
        var label = CommandManager.LastValue(args, "event");
        return (label == null ? null : s.Target(label, block + 1)) ?? block + 1;
    }

    private static string Describe(string bg, SortedDictionary<string, string> figures)
    {
        var people = string.Join(", ", figures.Select(f => f.Value.Length > 0 ? $"{f.Key} ({f.Value})" : f.Key));
        return (bg.Length > 0 ? bg : "—") + (people.Length > 0 ? " · " + people : "");
    }

    /// <summary>What a block without talk does, in a few words: its commands' names and their files.</summary>
    private static string Summary(IReadOnlyList<ScenarioLines.Line> lines)
    {
        var parts = new List<string>();
        foreach (var l in lines.Where(l => l.Kind == LineKind.Command))
        {
            var file = CommandManager.LastValue(CommandArgs.Cut(ScenarioText.ArgumentText(l.Text)), "filename");
            parts.Add(file == null ? l.CommandName : $"{l.CommandName} {file}");
        }
        return string.Join(" · ", parts);
    }
}

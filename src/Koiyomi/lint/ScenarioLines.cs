namespace Koiyomi;

/// <summary>
/// A scenario file as the talk scene cuts it, with each line's place in the file kept for reports: blocks at every
/// empty line, lines at every line feed, the kind of each line by its first character.
/// </summary>
public sealed class ScenarioLines
{
    public sealed record Line(int Number, int Block, string Text, LineKind Kind)
    {
        // Found once: the checks ask for it many times, and on a very long line each finding is a scan of the line.
        public string CommandName { get; } = Kind == LineKind.Command ? ScenarioText.CommandName(Text) : "";
    }

    public string[] Blocks { get; }
    public IReadOnlyList<IReadOnlyList<Line>> LinesOf { get; }

    public ScenarioLines(string text)
    {
        Blocks = ScenarioText.CutBlocks(text);
        var all = new List<IReadOnlyList<Line>>(Blocks.Length);
        var number = 1;
        for (var b = 0; b < Blocks.Length; b++)
        {
            var lines = ScenarioText.CutLines(Blocks[b]);
            var list = new List<Line>(lines.Length);
            for (var i = 0; i < lines.Length; i++) list.Add(new Line(number + i, b, lines[i], ScenarioText.KindOf(lines[i])));
            all.Add(list);
            // The separator's empty line.
            number += lines.Length + 1;
        }
        LinesOf = all;
    }

    public IEnumerable<Line> All => LinesOf.SelectMany(l => l);

    /// <summary>
    /// The block a jump from <paramref name="from"/> lands on: the last block from there on holding "$:" + label
    /// (a plain substring test, as the talk scene does), or none.
    /// </summary>
    public int? Target(string label, int from)
    {
        int? found = null;
        var key = "$:" + label;
        for (var i = from; i < Blocks.Length; i++)
            if (Blocks[i].Contains(key, StringComparison.Ordinal)) found = i;
        return found;
    }

    /// <summary>Every block from <paramref name="from"/> on that the label search matches.</summary>
    public IEnumerable<int> Matches(string label, int from)
    {
        var key = "$:" + label;
        for (var i = Math.Max(0, from); i < Blocks.Length; i++)
            if (Blocks[i].Contains(key, StringComparison.Ordinal)) yield return i;
    }
}

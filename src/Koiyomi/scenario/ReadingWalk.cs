namespace Koiyomi;

/// <summary>One block shown in a reading: its index, how many choices were taken before it, and its hash.</summary>
public readonly record struct ReadingStep(int Block, int ChoicesBefore, string Hash);

/// <summary>
/// The blocks a reading shows, worked out from the text alone: the block player's order, its jumps, counter tests
/// and choices, with the given choice numbers taken in turn. The story player is deterministic, so this is the path
/// the talk scene would play; a position is restored by replaying the blocks before it without waits or sound.
/// </summary>
public sealed class ReadingWalk
{
    private ReadingWalk(string[] blocks, List<ReadingStep> steps, bool waitsAtChoice)
    {
        Blocks = blocks;
        Steps = steps;
        WaitsAtChoice = waitsAtChoice;
    }

    public string[] Blocks { get; }

    /// <summary>The blocks in the order shown, up to the end or the first choice no number was given for.</summary>
    public IReadOnlyList<ReadingStep> Steps { get; }

    /// <summary>The last step offers a choice that the walk had no number for.</summary>
    public bool WaitsAtChoice { get; }

    /// <summary>Walks the blocks from the start. A number beyond the buttons offered takes the first, as the headless reader does.</summary>
    public static ReadingWalk Run(string[] blocks, IReadOnlyList<int> choices)
    {
        var steps = new List<ReadingStep>();
        var pending = new List<string>();
        var hashes = new Dictionary<int, string>();
        var value = 0;
        var taken = 0;
        var at = 0;
        // Jumps and choices only ever search forward, so the walk always ends.
        while (at < blocks.Length)
        {
            if (!hashes.TryGetValue(at, out var hash)) hashes[at] = hash = ReadingPosition.HashOf(blocks[at]);
            steps.Add(new ReadingStep(at, taken, hash));
            string? jumpLabel = null;
            var counterLabels = new List<string>();
            var offered = false;
            foreach (var line in ScenarioText.CutLines(blocks[at]))
            {
                if (ScenarioText.KindOf(line) != LineKind.Command) continue;
                var args = ScenarioText.ArgumentText(line);
                switch (ScenarioText.CommandName(line))
                {
                    case "SELECT_ADD":
                        pending.Add(CommandKeys.ParseSelect(args).evet ?? "");
                        break;
                    case "SELECT_START":
                        offered = true;
                        break;
                    case "GO_TO":
                        jumpLabel = CommandManager.LastValue(CommandArgs.Cut(args), "event") ?? "";
                        break;
                    case "NUMBER":
                        if (CommandArgs.TryInt(CommandManager.LastValue(CommandArgs.Cut(args), "value"), out var set)) value = set;
                        break;
                    case "CHECK_NUM_INT":
                        var items = CommandArgs.Cut(args);
                        if (CommandArgs.TryInt(CommandManager.LastValue(items, "value"), out var test) && test == value)
                            counterLabels.Add(CommandManager.LastValue(items, "event") ?? "");
                        break;
                }
            }
            at++;
            // The same order as the block's end: the jump lands first, then the counter jumps, then the choice.
            if (jumpLabel != null) at = CommandManager.FindLabel(blocks, at, jumpLabel);
            foreach (var label in counterLabels) at = CommandManager.FindLabel(blocks, at, label);
            if (!offered || pending.Count == 0) continue;
            if (taken >= choices.Count) return new ReadingWalk(blocks, steps, true);
            var n = choices[taken] <= pending.Count ? choices[taken] : 1;
            taken++;
            at = CommandManager.FindLabel(blocks, at, pending[n - 1]);
            pending.Clear();
        }
        return new ReadingWalk(blocks, steps, false);
    }

    /// <summary>The step a position names: its block, reached after all of its choices, with the same text.</summary>
    public int Find(ReadingPosition position) =>
        IndexOf(s => s.Block == position.Block && s.ChoicesBefore == position.Choices.Count && s.Hash == position.BlockHash);

    /// <summary>
    /// Where a position lands in this text when it does not name a step of it: the step nearest its place whose text
    /// matches the latest block of its path that is still here; the start when none is.
    /// </summary>
    public int Nearest(ReadingPosition position)
    {
        for (var k = position.PathHashes.Count - 1; k >= 0; k--)
        {
            var best = -1;
            for (var j = 0; j < Steps.Count && Steps[j].ChoicesBefore <= position.Choices.Count; j++)
                if (Steps[j].Hash == position.PathHashes[k] && (best < 0 || Math.Abs(j - k) < Math.Abs(best - k))) best = j;
            if (best >= 0) return best;
        }
        return 0;
    }

    private int IndexOf(Func<ReadingStep, bool> match)
    {
        for (var i = 0; i < Steps.Count; i++)
            if (match(Steps[i])) return i;
        return -1;
    }

    /// <summary>The position of a step, taken with the choices that led there.</summary>
    public ReadingPosition PositionAt(string fileName, IReadOnlyList<int> choices, int step) =>
        new(fileName, choices.Take(Steps[step].ChoicesBefore).ToArray(), Steps[step].Block,
            Steps.Take(step + 1).Select(s => s.Hash).ToArray());
}

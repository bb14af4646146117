using System.Globalization;
using Koiyomi;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Figures of a reading's position: the work of restoring a position 500 blocks into a long story (the walk over
// the text and the silent replay of the stage), and of rolling back one block from there, headless in virtual time;
// writing the position to the store as a block shows; and the read-text memory of every shipped story read in full.
// The long story is the shipped stories put end to end, their choices and jumps taken out so that it reads straight.
// Run: dotnet run -c Release --project bench/Koiyomi.Bench.Reading

var content = ContentLocation.Root;
ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
var folder = Path.Combine(Path.GetTempPath(), "koiyomi-reading-bench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
try
{
    var story = LongStory(Path.Combine(content, "Resources", "Sinario"), 620);
    var file = Path.Combine(folder, "SCR_LONG.txt");
    File.WriteAllText(file, story);
    var blocks = ScenarioText.CutBlocks(story);
    var walk = ReadingWalk.Run(blocks, []);
    const int step = 500;
    var position = walk.PositionAt("SCR_LONG.txt", [], step);
    var kept = Path.Combine(folder, "position.txt");
    File.WriteAllText(kept, position.ToText());
    Console.WriteLine($"long story: {blocks.Length} blocks; restoring block {position.Block}, the {step + 1}th shown");

    var restores = new List<double>();
    var rollbacks = new List<double>();
    for (var run = 0; run < 7; run++)
    {
        var works = new List<double>();
        var (o, error) = HeadlessPlayer.Parse([file, "--resume", kept, "--back", $"1@{walk.Steps[step + 1].Block}", "--max-seconds", "60", "--speed", "0"]);
        if (o == null) throw new InvalidOperationException(error);
        o.Listener = e => { if (e is ReadingRestored r) works.Add(r.WorkMilliseconds); };
        HeadlessPlayer.Run(o, null, TextWriter.Null);
        // The first run warms the code up; the figures are from the others.
        if (run == 0 || works.Count < 2) continue;
        restores.Add(works[0]);
        rollbacks.Add(works[1]);
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restore {step} blocks in: median {Median(restores):0.0} ms, worst {restores.Max():0.0} ms (bound 50 ms)"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roll back one block from there: median {Median(rollbacks):0.0} ms, worst {rollbacks.Max():0.0} ms (bound 50 ms)"));

    // Keeping the reading as a block shows: one key written and saved in one transaction, into a real store file.
    using (var store = new SqliteKeyValueStore(Path.Combine(folder, "save.db")))
    {
        var writes = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            var reading = new KeptReading(Enums.Character.Zenji, Enums.Event.Normal, 4, walk.PositionAt("SCR_LONG.txt", [], i % walk.Steps.Count), "善治 ……朝から元気だな。");
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            ReadingKeep.Write(store, reading);
            writes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"keeping the position as a block shows: median {Median(writes):0.000} ms, worst {writes.Max():0.000} ms (bound 1 ms on the main thread)"));
    }

    // The read-text memory of every shipped story read in full: each of its blocks marked read, in a store file of its own.
    var memoryFile = Path.Combine(folder, "read.db");
    var stories = Directory.GetFiles(Path.Combine(content, "Resources", "Sinario"), "SCR_*.txt");
    long values = 0;
    using (var store = new SqliteKeyValueStore(memoryFile))
    {
        foreach (var f in stories)
            foreach (var block in ScenarioText.CutBlocks(File.ReadAllText(f)))
                ReadingMemory.MarkRead(store, Path.GetFileName(f), ReadingPosition.HashOf(block));
        store.Save();
        values = stories.Sum(f => (long)store.GetString(ReadingMemory.KeyPrefix + Path.GetFileName(f)).Length);
    }
    var size = new FileInfo(memoryFile).Length + (File.Exists(memoryFile + "-wal") ? new FileInfo(memoryFile + "-wal").Length : 0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"read-text memory of {stories.Length} stories read in full: {values / 1024.0:0} KB of values, a store file of {size / 1024.0:0} KB (bound 1 MB)"));
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

static double Median(List<double> xs)
{
    var s = xs.Order().ToArray();
    return s.Length == 0 ? double.NaN : s[s.Length / 2];
}

// The shipped stories' blocks end to end, without the lines that jump or choose.
static string LongStory(string sinario, int blocks)
{
    string[] flow = ["SELECT_ADD", "SELECT_START", "GO_TO", "CHECK_NUM_INT"];
    var all = new List<string>();
    foreach (var f in Directory.GetFiles(sinario, "SCR_*.txt").Order(StringComparer.Ordinal))
    {
        foreach (var block in ScenarioText.CutBlocks(File.ReadAllText(f)))
        {
            var lines = ScenarioText.CutLines(block).Where(l => !flow.Contains(ScenarioText.CommandName(l))).ToArray();
            if (lines.Any(l => l.Trim().Length > 0)) all.Add(string.Join("\n", lines));
            if (all.Count == blocks) return string.Join("\n\n", all);
        }
    }
    return string.Join("\n\n", all);
}

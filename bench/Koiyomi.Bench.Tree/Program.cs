/*
 * Times tree lookups and scene loads on a host without a window, once for each of three tree
 * sizes, and prints a table row for each. Loading "Wide" runs Build and gives the build figure,
 * PerCall then times the four lookups on that tree, and loading "Empty" comes last because it
 * takes the tree away.
 */
using System.Diagnostics;
using System.Globalization;
using Koiyomi.Engine;

// What lookups by name, tag and type cost as the tree grows, and what building and replacing a scene costs.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
Console.WriteLine("Koiyomi tree benchmark: microseconds a lookup (the sought node last in the tree), milliseconds a scene");
Console.WriteLine($"{"nodes",7} {"by name",9} {"by tag",9} {"by type",9} {"all of tag",11} {"build ms",9} {"replace ms",11}");
foreach (var size in new[] { 500, 2_000, 8_000 })
{
    using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
    host.Scenes.Register("Wide", s => Build(s, size));
    host.Scenes.Register("Empty", _ => { });
    var built = Stopwatch.StartNew();
    host.Scenes.LoadNow("Wide");
    var buildMs = built.Elapsed.TotalMilliseconds;

    var byName = PerCall(() => host.Scenes.Find("sought"));
    var byTag = PerCall(() => host.Scenes.FindWithTag("Sought"));
    var byType = PerCall(() => host.Scenes.FindObjectOfType<Sought>());
    var allOfTag = PerCall(() => host.Scenes.FindAllWithTag("Row"));

    var replaced = Stopwatch.StartNew();
    host.Scenes.LoadNow("Empty");
    var replaceMs = replaced.Elapsed.TotalMilliseconds;
    Console.WriteLine($"{size,7} {byName,9:0.00} {byTag,9:0.00} {byType,9:0.00} {allOfTag,11:0.00} {buildMs,9:0.0} {replaceMs,11:0.0}");
}
return 0;

// Rows of ten children each under one root; every tenth row tagged, the sought node the very last.
static void Build(Scene s, int size)
{
    var root = s.CreateRoot("root");
    Node? row = null;
    // The root and the sought node make up the other two, so the tree holds exactly size nodes:
    // for 500, i runs from 0 to 497 and gives 50 rows, 5 of them tagged.
    for (var i = 0; i < size - 2; i++)
    {
        if (i % 10 == 0)
        {
            row = root.AddChild(new Node("row") { Tag = i % 100 == 0 ? "Row" : "Untagged" });
            continue;
        }
        // The pass at i = 0 has already made a row, so row is set here.
        row!.AddChild(new Node("cell")).AddComponent<Plain>();
    }
    var sought = root.AddChild(new Node("sought") { Tag = "Sought" });
    sought.AddComponent<Sought>();
}

// Mean microseconds of one call over 2,000 calls, after 50 untimed ones. A null result throws, so
// a failed search can't pass for a fast one.
static double PerCall(Func<object?> lookup)
{
    const int calls = 2_000;
    for (var i = 0; i < 50; i++) lookup();
    var t = Stopwatch.StartNew();
    for (var i = 0; i < calls; i++)
        if (lookup() == null) throw new InvalidOperationException("the lookup found nothing");
    return t.Elapsed.TotalMicroseconds / calls;
}

sealed class Plain : Component { }
sealed class Sought : Component { }

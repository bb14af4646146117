using System.Diagnostics;
using Koiyomi;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Figures of the backlog over a long story: the first opening with hundreds of entries, a later opening that
// appends a few, and the cost of a frame while it is open and scrolled (without a window: layout and culling
// only; with DISPLAY set, also drawing in a real window).
// Run: dotnet run -c Release --project bench/Koiyomi.Bench.Menu

const int Entries = 600;
var content = ContentLocation.Root;
ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
KeyValueStore.Current = new MemoryKeyValueStore();

Run("headless", new NullRenderer(), null);
if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    using var win = new GameWindow(new WindowOptions { Title = "Koiyomi backlog bench", Width = 360, Height = 640 });
    Run("window", win.Renderer, win);
}
else Console.WriteLine("window: no DISPLAY, not measured");
return 0;

static string Entry(int i)
{
    string[] names = { "柚", "善治", "光輝", "蓮介" };
    var talk = (i % 3) switch
    {
        0 => "ただいま、潮見町。\n……なんて、だれも聞いてないよね。",
        1 => "あの日の約束、覚えてる？　桜の木の下で、また会おうって言ったこと。わたしはずっと覚えてたよ。",
        _ => "……ああ。",
    };
    return i % 5 == 4 ? talk + "\n" : string.Format(CommandManager.BacklogNameFormat, names[i % 4]) + talk;
}

static void Run(string label, IRenderer renderer, GameWindow? win)
{
    var input = new ScriptedInput();
    using var host = new GameHost(new VirtualClock(), renderer, win?.Input ?? (IInput)input);
    AudioService.Install(host, useDevice: false);
    SceneRegistry.RegisterAll(host.Scenes);
    host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
    // No story is chosen: the scene would go back after its load; only its backlog is used here.
    var cm = CommandManager.Instance!;
    host.Step();
    cm.StopAllRoutines();
    cm.m_FirstBlack?.SetActive(false);
    for (var i = 0; i < Entries; i++) cm.m_LogLines.Add(Entry(i));

    var sw = Stopwatch.StartNew();
    cm.ShowLogs();
    host.Step();
    var first = sw.Elapsed.TotalMilliseconds;

    cm.m_LogLayer!.SetActive(false);
    for (var i = 0; i < 10; i++) cm.m_LogLines.Add(Entry(Entries + i));
    sw.Restart();
    cm.ShowLogs();
    host.Step();
    var again = sw.Elapsed.TotalMilliseconds;

    var log = cm.m_LogLayer.GetComponent<LogLayerCtrl_talk>()!;
    var scroll = log.m_Scroll!;
    var frames = new List<double>();
    for (var f = 0; f < 240; f++)
    {
        scroll.MoveBy(-40);
        host.Dirty = true;
        sw.Restart();
        host.Step();
        frames.Add(sw.Elapsed.TotalMilliseconds);
    }
    frames.Sort();
    var drawn = log.Items.Count(i => i.GetComponent<Image>()!.Enabled);
    Console.WriteLine($"{label}: first opening with {Entries} entries {first:0.0} ms; opening again with 10 new {again:0.0} ms; " +
                      $"scrolling frame median {frames[frames.Count / 2]:0.00} ms, worst {frames[^1]:0.00} ms; {drawn} of {log.Items.Count()} cards drawn");
    foreach (var scene in host.Scenes.LiveScenes().ToArray())
        foreach (var root in scene.Roots.ToArray()) root.Destroy();
}

/*
 * Measures the story screen in three parts that run in turn: Fill times refilling the episode
 * list, FirstFrame times the change into the scene, and Loop plays one whole reading. Each part
 * builds its own game through Host, sets the reader's progress through Select, and disposes of the
 * host when it returns. The parts reach the running game through the static DataManager.Instance
 * and Game.Scenes, so a host must exist before either is used. The scenario folder is set up
 * before the first part and taken away after the last.
 */
using System.Diagnostics;
using System.Numerics;
using Koiyomi;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Figures of the story screen: filling a list of 27 episode buttons; the time from a scene change to the story
// screen's first presented frame (the 0.5 s fade, then the scene); and the work of the whole loop my page → list →
// episode → its end → list, headless in virtual time, where the fades and the talk scene's waits cost nothing.
// Run: dotnet run -c Release --project bench/Koiyomi.Bench.Story   (with DISPLAY set, the first frame is also
// measured in a real window).

var content = ContentLocation.Root;
ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
// The process id in the name keeps two runs at the same time out of each other's folder.
var folder = Path.Combine(Path.GetTempPath(), "koiyomi-story-bench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
// The folder holds this one scenario; its two short lines keep the talk part of Loop brief.
File.WriteAllText(Path.Combine(folder, "SCR_ZEN_002.txt"),
    "/雨やどりの昇降口\n*:BG(filename=IMG_BG_001_a,fadeTime=0)\n*:NUMBER(value=40)\n【柚】\n雨、やまないね。\n\n【善治】\n……傘、入るか。\n");
// Set before any host is built, and put back to null in the finally block before the folder is
// deleted.
CommandManager.SinarioFolder = folder + "/";
try
{
    Fill();
    FirstFrame("headless", new NullRenderer(), null);
    if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        using var win = new GameWindow(new WindowOptions { Title = "Koiyomi story bench", Width = 360, Height = 640 });
        FirstFrame("window", win.Renderer, win);
    }
    else Console.WriteLine("first frame, window: no DISPLAY, not measured");
    Loop();
}
finally
{
    CommandManager.SinarioFolder = null;
    Directory.Delete(folder, recursive: true);
}
return 0;

// Builds a game that stands on my page, ready to be measured; the caller disposes of it. Without a
// window it runs on a virtual clock and listens to the scripted input; with one it uses the real
// clock and the window's input, and the scripted input handed out is connected to nothing.
static GameHost Host(IRenderer renderer, GameWindow? win, out ScriptedInput input)
{
    // A new in-memory store for each host, set before the first scene loads, keeps progress from
    // one measurement out of the next.
    KeyValueStore.Current = new MemoryKeyValueStore();
    input = new ScriptedInput();
    var host = new GameHost(win == null ? new VirtualClock() : new RealClock(), renderer, win?.Input ?? (IInput)input);
    host.AddService(new UiEventSystem(host) { Hover = false });
    AudioService.Install(host, useDevice: false);
    SceneRegistry.RegisterAll(host.Scenes);
    host.Scenes.LoadNow(nameof(Enums.Scenes.MyPageScene));
    // The game's start-up decodes the tables' pictures a frame each; the loop begins once that is done.
    for (var i = 0; i < 90; i++) host.Step();
    return host;
}

// Puts the game in the state my page leaves behind when a character's story is chosen. The
// progress list is overwritten from the front: 2, then 1, then 0 for the rest, so a list of five
// becomes 2, 1, 0, 0, 0.
static void Select(Enums.Character chara)
{
    var dm = DataManager.Instance!;
    dm.m_OldScene = Enums.Scenes.MyPageScene;
    dm.m_SelectChara = chara;
    dm.m_SelectEvent = Enums.Event.Normal;
    var list = dm.GetCharaEventDataFromNo(chara, Enums.Event.Normal);
    for (var i = 0; i < list.Count; i++) list[i] = i < 1 ? 2 : i == 1 ? 1 : 0;
}

static void Fill()
{
    using var host = Host(new NullRenderer(), null, out _);
    Select(Enums.Character.Zenji);
    DataManager.Instance!.ChangeScene(Enums.Scenes.StoryScene);
    // 1.2 s of virtual time outlasts the 0.5 s fade, so the story scene is there when its list is
    // looked up.
    host.RunFor(1.2);
    var main = Game.Scenes.FindObjectOfType<LCharMainBackCtrl_story>()!;
    var times = new List<double>();
    var sw = new Stopwatch();
    for (var i = 0; i < 300; i++)
    {
        sw.Restart();
        main.SetInformation();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"filling the main list ({main.m_EpisodeBtns.Length} buttons): median {times[times.Count / 2]:0.000} ms, " +
                      $"worst of the last 200 {times.Skip(100).Max():0.000} ms, first {times.Count} runs");
}

// Steps the game by hand from the scene change to the first frame that is drawn with the story
// scene active, and does it twice on the same host to set cold costs against warm ones.
static void FirstFrame(string label, IRenderer renderer, GameWindow? win)
{
    using var host = Host(renderer, win, out _);
    // The first visit draws its glyphs and uploads its pictures for the first time; the second finds them ready.
    foreach (var visit in new[] { "first visit", "second visit" })
    {
        Select(Enums.Character.Zenji);
        DataManager.Instance!.m_OldScene = Enums.Scenes.MyPageScene;
        host.RunFor(0.3);
        var start = host.Time;
        var wall = Stopwatch.StartNew();
        DataManager.Instance!.ChangeScene(Enums.Scenes.StoryScene);
        double? build = null;
        while (true)
        {
            var before = wall.Elapsed.TotalMilliseconds;
            var drawn = host.Step();
            // Taken once, at the step after which the story scene is first active. That step may
            // draw nothing, so the loop goes on until a step has also drawn.
            if (host.Scenes.ActiveScene?.Name == nameof(Enums.Scenes.StoryScene) && build == null) build = wall.Elapsed.TotalMilliseconds - before;
            if (drawn && build != null) break;
        }
        // Headless time is virtual and shows only the waits; in a window it is wall time and
        // includes the work. With 0.55 s since the change, 0.05 s lies past the fade, which is 3.0
        // frames at 60 a second.
        var since = win == null ? host.Time - start : wall.Elapsed.TotalSeconds;
        var frame = 1.0 / 60;
        Console.WriteLine($"first frame, {label}, {visit}: {since * 1000:0.0} ms after the change ({(since - DataManager.SceneFadeSeconds) / frame:0.0} frames past the 0.5 s fade); " +
                          $"the frame that built the scene, filled 27 buttons and drew took {build:0.0} ms");
        // Lets the uncovering finish, then goes back to my page, so that the second visit starts
        // from the same scene as the first.
        host.RunFor(0.6);
        DataManager.Instance!.ChangeScene(Enums.Scenes.MyPageScene);
        host.RunFor(1.2);
    }
}

// Plays the loop six times, each on a new host, and keeps for each run the wall time spent working
// and the virtual time that passed.
static void Loop()
{
    var verbose = Environment.GetEnvironmentVariable("STORY_BENCH_FRAMES") == "1";
    var runs = new List<(double work, double waited)>();
    for (var r = 0; r < 6; r++)
    {
        using var host = Host(new NullRenderer(), null, out var input);
        Select(Enums.Character.Zenji);
        var frames = new List<(double ms, string scene)>();
        var sw = new Stopwatch();
        void Step()
        {
            sw.Restart();
            host.Step();
            // The scene is read after the step, so a step that changes scene counts towards the
            // new one.
            frames.Add((sw.Elapsed.TotalMilliseconds, Active(host) ?? ""));
        }
        // Ends when the condition holds or after 5 s of host time, whichever comes first, so a
        // wait cannot hang the bench.
        void Until(Func<bool> done) { var end = host.Time + 5; while (!done() && host.Time < end) Step(); }
        // The small margin absorbs rounding in the summed frame times, which could otherwise add
        // one more step.
        void For(double seconds) { var end = host.Time + seconds; while (host.Time < end - 1e-9) Step(); }
        // An active scene is not enough: the black fade node must be gone too, or the list is
        // still covered.
        bool Uncovered() => Active(host) == "StoryScene" && !Node.Alive(Game.Scenes.Find("FadeBlack"));

        var start = host.Time;
        var wall = Stopwatch.StartNew();
        // The my page's button of Zenji's main story, pressed through its click.
        Game.Scenes.FindObjectsOfType<btnStoryCharaCtrl_mypage>().First(b => b.m_SelectChara == Enums.Character.Zenji).GetComponent<Button>()!.Click();
        Until(Uncovered);
        var row = Game.Scenes.FindIncludingInactive("L_CharMain")!.DescendantsAndSelf().First(n => n.Name == "Episode02");
        input.Click(row.WorldPosition);
        Until(() => Active(host) == "TalkScene");
        while (Active(host) == "TalkScene")
        {
            // One tap each quarter second moves the text on; the scenario's end leaves the scene
            // and so ends the loop.
            input.Click(Vector2.Zero);
            For(0.25);
        }
        Until(Uncovered);
        runs.Add((wall.Elapsed.TotalMilliseconds, host.Time - start));
        // ActiveSelf is the icon's own flag; the search takes in inactive nodes, so the row is
        // found even while it is hidden.
        var marked = Game.Scenes.FindIncludingInactive("L_CharMain")!.DescendantsAndSelf().First(n => n.Name == "Episode03").FindChild("icon_New")!.ActiveSelf;
        if (!marked) Console.WriteLine("loop: episode 3 is not marked new after the reading (unexpected)");
        if (verbose && r == runs.Count - 1 && r == 5)
        {
            foreach (var g in frames.GroupBy(f => f.scene))
                Console.WriteLine($"  {g.Key}: {g.Count()} frames, {g.Sum(f => f.ms):0.0} ms, dearest {string.Join(", ", g.Select(f => f.ms).OrderDescending().Take(4).Select(m => m.ToString("0.0")))} ms");
        }
    }
    // The first run carries the start-up costs and is reported apart; the median is the third of
    // the other five.
    var later = runs.Skip(1).Select(x => x.work).OrderBy(x => x).ToList();
    Console.WriteLine($"loop my page → list → episode → end → list, headless: {runs[0].waited:0.00} s of waits and taps in virtual time; " +
                      $"work median {later[later.Count / 2]:0.0} ms, worst {later[^1]:0.0} ms (first run, with start-up costs, {runs[0].work:0.0} ms)");
}

static string? Active(GameHost host) => host.Scenes.ActiveScene?.Name;

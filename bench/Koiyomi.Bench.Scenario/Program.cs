using System.Diagnostics;
using System.Text;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Figures of the story player: cutting and scanning a long scenario, a headless run under skip, the time
// the talk scene adds before its first block beyond the waits it is meant to have, and, in a real window, the time
// from an episode's choice to its first picture and how fast the keys' skip runs through a main-story file.
// Run: dotnet run -c Release --project bench/Koiyomi.Bench.Scenario

var work = Path.Combine(Path.GetTempPath(), "koiyomi-bench-scenario-" + Environment.ProcessId);
Directory.CreateDirectory(work);
// The runs below read the real pictures and voices, as the game does.
EnsureContent();
try
{
    CutAndScan();
    SkipRun(work);
    LongLine(work);
    FirstBlock(work, paced: false);
    FirstBlock(work, paced: true);
    if (WindowedGame.HasDisplay()) InTheWindow();
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}
return 0;

// Seven kinds of block take turns, and the remainders keep the file numbers in a fixed range.
// Block 14 is kind 0 (14 % 7) and names IMG_BG_003_b (14 % 12 + 1) and bgm03 (14 % 6 + 1).
static string Block(int i) => (i % 7) switch
{
    0 => $"*:BG(filename=IMG_BG_{i % 12 + 1:000}_b,alpha=0,endAlpha=1,wait=1)\n*:BGM(name=bgm0{i % 6 + 1},filename=SND_BGM_0{i % 6 + 1},fadeTime=100)\n春の風が吹いている。",
    1 => $"*:CHARA(name=yuzu,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=center)\n*:VOICE(filename=a{i % 30 + 1:0000})\n【柚】\nおはよう、今日もいい天気だね。<br>{i}回目の朝。",
    2 => $"*:CHARA(name=zen,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=left)\n*:VOICE(filename=b{i % 30 + 1:0000})\n【善治】\n……ああ。",
    3 => $"*:STILL(filename=IMG_STL_ZEN_{i % 8 + 1:000},alpha=0,endAlpha=1,time=500)\n夕日がしずんでいく。",
    4 => "*:FADE_OUT(color={(0,0,0)},time=200)\n*:FADE_IN(time=200)\n// 場面転換\n少しだけ時間がすぎた。",
    5 => $"$:label{i}\n*:NUMBER(value={i % 50})\n【<familyName>先生】\nはい、席について。",
    _ => "*:QUAKE(type=bg,time=100)\n*:SE(name=se01)\nどん、と音がした。",
};

// An empty line stands between blocks. No kind in Block contains one itself, and a new kind must
// not either, or the block counts in the printed figures stop being true.
static string Scenario(int blocks) => string.Join("\n\n", Enumerable.Range(0, blocks).Select(Block));

static void CutAndScan()
{
    var text = Scenario(10_000);
    var times = new List<double>();
    PreloadLists lists = new();
    for (var run = 0; run < 12; run++)
    {
        var sw = Stopwatch.StartNew();
        var blocks = ScenarioText.CutBlocks(text);
        // Fresh lists for each run keep the queued names from adding up; the counts printed below
        // are those of the last run.
        lists = new PreloadLists();
        PreloadScan.Run(blocks, lists, _ => false);
        sw.Stop();
        // The first two runs warm up the JIT and are dropped. Ten times remain, so the median
        // printed is times[5], the upper of the two middle ones.
        if (run >= 2) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"cut and scan, 10,000 blocks ({text.Length / 1024} KiB): median {times[times.Count / 2]:0.0} ms, worst {times[^1]:0.0} ms (target <= 50 ms); " +
                      $"{lists.FACENames.Count} figures, {lists.VOICENames.Count} voices, {lists.BGNames.Count} backgrounds, {lists.STLNames.Count} stills queued");

    // A broken file: long lines of the characters the patterns look for.
    var broken = string.Join("\n", Enumerable.Range(0, 100).Select(i => string.Concat(Enumerable.Repeat(i % 2 == 0 ? ":" : "filename=", 20_000 / (i % 2 == 0 ? 1 : 9)))));
    // Even lines hold 20,000 colons; odd ones hold 20,000 / 9 = 2,222 repeats of "filename=",
    // which is 19,998 characters. The results of the parsing are thrown away, as only the time it
    // takes on such lines matters.
    var bsw = Stopwatch.StartNew();
    var bl = new PreloadLists();
    foreach (var line in ScenarioText.CutLines(broken))
    {
        ScenarioText.CommandName(line);
        ScenarioText.ArgumentText(line);
        PreloadScan.ScanLine(line, bl, _ => false);
    }
    Console.WriteLine($"broken file, 100 lines of 20,000 characters of \":\" or \"filename=\": scanned and parsed in {bsw.Elapsed.TotalMilliseconds:0} ms");
}

static void SkipRun(string work)
{
    var file = Path.Combine(work, "SCR_SKIP.txt");
    File.WriteAllText(file, Scenario(500));
    var (o, _) = HeadlessPlayer.Parse(new[] { file, "--skip" });
    var quiet = new Writer();
    HeadlessPlayer.Run(o!, null, quiet);   // warm-up: JIT and first loads
    var times = new List<double>();
    int code = 0;
    for (var run = 0; run < 5; run++)
    {
        // A new Writer for each run, so that lines and blocks are those of one run and not a sum;
        // the report uses the last one.
        quiet = new Writer();
        var sw = Stopwatch.StartNew();
        code = HeadlessPlayer.Run(o!, null, quiet);
        sw.Stop();
        times.Add(sw.Elapsed.TotalSeconds);
    }
    times.Sort();
    // With five sorted times, times[2] is the median. The cost of a frame divides it by the
    // virtual frames: 0.6 s of wall time for 100 s of virtual time is 6,000 frames, or 100 µs
    // each.
    Console.WriteLine($"headless --skip, 500 blocks: median {times[2] * 1000:0} ms wall, worst {times[^1] * 1000:0} ms (target <= 1000 ms); " +
                      $"exit {code}, {quiet.Lines} lines, {quiet.Blocks} blocks played in {quiet.Seconds:0.0} s of virtual time " +
                      $"({quiet.Seconds * 60:0} frames, {times[2] * 1e6 / (quiet.Seconds * 60):0} µs a frame)");
}

// Typing one talk line of n characters at the fastest speed, a character a frame: the cost per character must not
// grow with the line.
static void LongLine(string work)
{
    const string Piece = "あいうえおかきくけこさしすせそ、たちつてと。";
    foreach (var n in new[] { 2_500, 5_000, 10_000, 20_000 })
    {
        var file = Path.Combine(work, $"SCR_LONG_{n}.txt");
        File.WriteAllText(file, "【柚】\n" + string.Concat(Enumerable.Repeat(Piece, n / Piece.Length + 1))[..n] + "\n");
        var (o, _) = HeadlessPlayer.Parse(new[] { file, "--speed", "1", "--max-seconds", "100000" });
        HeadlessPlayer.Run(o!, null, new Writer());   // the first run pays for the start-up and the glyphs
        var quiet = new Writer();
        var sw = Stopwatch.StartNew();
        HeadlessPlayer.Run(o!, null, quiet);
        sw.Stop();
        Console.WriteLine($"type a talk line of {n,6:N0} characters: {sw.Elapsed.TotalSeconds:0.00} s wall, " +
                          $"{sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} µs a character ({quiet.Seconds:0} s of virtual time)");
    }
}

// The game's own loop in a window, resting and all: an episode chosen as its button does, then the first frame that
// shows its picture; and the keys' skip (what holding Ctrl starts) through a main-story file to its end.
static void InTheWindow()
{
    var (win, host) = WindowedGame.Open("Koiyomi talk bench");
    using var _window = win;
    using var _host = host;
    var clock = Stopwatch.StartNew();
    double? fadeIn = null, firstPicture = null;
    var blocks = 0;
    void Watch(StoryEvent e)
    {
        if (e is FadedIn) fadeIn ??= clock.Elapsed.TotalSeconds;
        if (e is BlockStarted) blocks++;
    }
    StoryEvents.Raised += Watch;
    var stop = false;
    var probe = host.Scenes.Persistent.AddRoot(new Node("bench-probe")).AddComponent(new FrameProbe());
    host.Scenes.Register("BenchStart", SceneKit.AddManagers);
    host.Scenes.LoadNow("BenchStart");
    win.Run(host, 3);
    var dm = DataManager.Instance!;

    // Zenji's first chapter: a scene change, the talk scene's loading, then the story's opening commands
    // FADE_OUT 0.3 s, BGM 0.5 s and BG with wait=1 under the cover before FADE_IN uncovers the picture.
    const double Mandated = DataManager.SceneFadeSeconds + 1.0 + ComFADEOUTCtrl.Duration + ComBGMCtrl.FadeSeconds + 1.0;
    var firsts = new List<double>();
    for (var run = 0; run < 3; run++)
    {
        dm.m_SelectChara = Enums.Character.Zenji;
        dm.m_SelectEvent = Enums.Event.Normal;
        dm.SetCharSinarioName(1);
        fadeIn = null;
        var t0 = clock.Elapsed.TotalSeconds;
        probe.OnFrame = () => { if (fadeIn != null) { firstPicture = clock.Elapsed.TotalSeconds; stop = true; } };
        dm.ChangeScene(Enums.Scenes.TalkScene);
        stop = false;
        win.Run(host, 10, () => stop);
        probe.OnFrame = null;
        if (firstPicture is { } shown) firsts.Add(shown - t0);
        win.Run(host, 1);
    }
    firsts.Sort();
    Console.WriteLine(firsts.Count == 0 ? "episode chosen → first picture: never shown"
        : $"episode chosen → first picture, in the window: median {firsts[firsts.Count / 2]:0.000} s, worst {firsts[^1]:0.000} s; " +
          $"the waits set are {Mandated:0.0} s, so {(firsts[firsts.Count / 2] - Mandated) * 1000:0} ms beyond them (target <= 300 ms)");

    // The keys' skip from the first block's end to the story's end.
    dm.m_SelectChara = Enums.Character.Zenji;
    dm.SetCharSinarioName(25);
    host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
    probe.OnFrame = () => { if (CommandManager.Optional is { m_okTap: true, m_cntTap: > 0 }) stop = true; };
    stop = false;
    win.Run(host, 15, () => stop);
    var cm = CommandManager.Instance!;
    var from = blocks;
    var start = clock.Elapsed.TotalSeconds;
    probe.OnFrame = () => { if (cm.IsDestroyed || cm.IsOver) stop = true; else if (!cm.m_isSkip) cm.RushON(); };
    stop = false;
    win.Run(host, 30, () => stop);
    var took = clock.Elapsed.TotalSeconds - start;
    probe.OnFrame = null;
    StoryEvents.Raised -= Watch;
    Console.WriteLine($"keys' skip through {dm.m_SinarioName} in the window: {blocks - from} blocks in {took:0.00} s, {(blocks - from) / took:0.0} blocks a second (target >= 20)");
}

// Unpaced: frames as fast as they come, so the figure is the work itself. Paced: frames at 60 per second as in the
// window, so the figure includes the frames that the once-per-frame polling costs.
static void EnsureContent()
{
    var recipes = ContentGenerator.FindRecipes(ContentLocation.Root);
    if (recipes == null) { Console.WriteLine("(no recipes found: figures are taken without the demo content)"); return; }
    // A failed generation is only reported, and the runs go on with whatever content is there.
    try { ContentGenerator.EnsureGenerated(ContentLocation.Root, recipes); }
    catch (Exception e) { Console.WriteLine($"(content generation failed: {e.Message})"); }
}

static void FirstBlock(string work, bool paced)
{
    string[] figures = { "FGR_YUZ_A_001", "FGR_YUZ_B_001", "FGR_ZEN_A_001", "FGR_ZEN_B_001", "FGR_KOU_A_001", "FGR_KOU_B_001", "FGR_REN_A_001", "FGR_REN_B_001" };
    var text = string.Join("\n", figures.Select(f => $"*:CHARA(name={f},filename={f},face=FAC_NORMAL,space=center)")) + "\n\nおわり";
    File.WriteAllText(Path.Combine(work, "SCR_FIG.txt"), text);

    KeyValueStore.Current = new MemoryKeyValueStore();
    using var host = new GameHost(new RealClock(), new NullRenderer(), new ScriptedInput());
    var clock = Stopwatch.StartNew();
    double Now() => clock.Elapsed.TotalSeconds;
    var mode = paced ? "60 fps" : "unpaced";
    var nextFrame = 0.0;
    void Frame()
    {
        host.Step();
        if (!paced) return;
        nextFrame = Math.Max(nextFrame + 1.0 / 60, Now());
        var rest = nextFrame - Now();
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }
    AudioService.Install(host, useDevice: false);
    SceneRegistry.RegisterAll(host.Scenes);
    host.Scenes.Register("BenchStart", SceneKit.AddManagers);
    host.Scenes.LoadNow("BenchStart");
    Frame();
    var dm = DataManager.Instance!;
    // Let the start-up bundles open, as they would while the player reads the title screen.
    var until = Now() + 3;
    while (Now() < until) Frame();

    CommandManager.SinarioFolder = work + "/";
    foreach (var pass in new[] { "figure bundles to open", "figure bundles already open" })
    {
        double? started = null, firstBlock = null;
        long startFrame = 0, blockFrame = 0;
        CommandManager.LocalClock = () =>
        {
            if (started == null) { started = Now(); startFrame = Game.FrameCount; }
            return DateTime.Now;
        };
        Action<StoryEvent> onEvent = e =>
        {
            if (e is BlockStarted && firstBlock == null) { firstBlock = Now(); blockFrame = Game.FrameCount; }
        };
        StoryEvents.Raised += onEvent;
        dm.m_SinarioName = "SCR_FIG.txt";
        dm.m_SelectChara = Enums.Character.None;
        host.Scenes.LoadNow("TalkScene");
        var limit = Now() + 30;
        while (firstBlock == null && Now() < limit) Frame();
        StoryEvents.Raised -= onEvent;
        if (started == null || firstBlock == null) { Console.WriteLine($"first block ({mode}, {pass}): never reached"); continue; }
        // The mandated waits: one frame, 1.0 s, one frame (a frame is 1/60 s when paced, next to nothing when not).
        var extra = firstBlock.Value - started.Value - 1.0 - (paced ? 2.0 / 60 : 0);
        var prepared = CommandManager.Instance?.m_FACENames.Count ?? 0;
        Console.WriteLine($"first block ({mode}, {pass}): {(firstBlock - started) * 1000:0.0} ms after the scene's start over {blockFrame - startFrame} frames; " +
                          $"beyond the mandated waits {extra * 1000:0.0} ms for {prepared} figures = {extra * 1000 / Math.Max(1, prepared):0.00} ms per figure (target <= 10 ms)");
    }
    CommandManager.SinarioFolder = null;
    CommandManager.LocalClock = () => DateTime.Now;
}

/// <summary>Counts what a run prints instead of keeping it.</summary>
sealed class Writer : TextWriter
{
    private readonly StringBuilder _line = new();
    public int Lines, Blocks;
    public double Seconds;
    public override Encoding Encoding => Encoding.UTF8;
    /// <summary>
    /// TextWriter passes its other writes down to this overload, so overriding it alone catches all
    /// the text. A line counts only once its '\n' arrives.
    /// </summary>
    public override void Write(char value)
    {
        if (value != '\n') { _line.Append(value); return; }
        Lines++;
        var s = _line.ToString();
        if (s.Contains("\tblock\t")) Blocks++;
        // The text before the first tab is read as the virtual time, and each line that has one
        // replaces the last, so Seconds ends as the time of the final such line.
        // "12.5\tblock\t..." adds a block and sets Seconds to 12.5; a line with no tab, or with
        // nothing before it, leaves Seconds alone.
        var tab = s.IndexOf('\t');
        if (tab > 0 && double.TryParse(s[..tab], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t)) Seconds = t;
        _line.Clear();
    }
}

/// <summary>Runs the bench's check once a frame, in the loop's update.</summary>
sealed class FrameProbe : Component
{
    public Action? OnFrame;
    protected override void Update() => OnFrame?.Invoke();
}

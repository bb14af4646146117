using System.Diagnostics;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.Engine;

// Figures of the collection and character screens in a real window on the wall clock: the way from the menu to the
// collection fully shown (its first visits of the run first), the collection's start
// to its first uncovered frame against what one picture a frame allows, the work each still adds to a frame,
// resident memory over ten visits, and the frames of a roulette turn.
// Run: DISPLAY=:NN dotnet run -c Release --project bench/Koiyomi.Bench.Collection

if (!WindowedGame.HasDisplay()) return 0;
var (win, host) = WindowedGame.Open("Koiyomi collection bench");
using var _window = win;
using var _host = host;
var pace = new Pace(host);
host.Scenes.Register("Boot", SceneKit.AddManagers);
host.Scenes.LoadNow("Boot");
pace.RunFor(2.0);
var dm = DataManager.Instance!;
// Every still obtained: the grid shows all its thumbnails.
foreach (var c in dm.m_CharacterDatas)
    foreach (var s in c.m_StoryDatas)
        for (var i = 0; i < s.m_StatusList.Count; i++) s.m_StatusList[i] = (int)Enums.Status.Open;

// --- from the menu to the collection fully shown ------------------------------------------------
// The common menu's entry, pressed on a my page that has come to rest, to the frame the fade cover is gone, run by
// the window's own loop (which steps a resting screen less often); the black stretch is the time the screen is fully
// covered, and whether a loading sign shows over it.
var menuStills = TextResources.Load(CollectionManager.StillList)!.Split('\n').Length;
var watch = host.AddService(new CoverWatch());
var fromMenu = new List<(double shown, double black, bool sign)>();
for (var visit = 1; visit <= 5; visit++)
{
    host.Scenes.LoadNow(nameof(Enums.Scenes.MyPageScene));
    win.Run(host, 2.5);
    watch.Start();
    host.Post(() => new btnsMenuCtrl_com().TapBtnCollection());
    win.Run(host, 10, until: () => watch.Shown > 0);
    fromMenu.Add((watch.Shown, watch.BlackTo - watch.BlackFrom, watch.Sign));
    Console.WriteLine($"menu → collection {visit}: fully shown after {watch.Shown:0.000} s, fully black for {watch.BlackTo - watch.BlackFrom:0.000} s, loading sign {(watch.Sign ? "shown" : "none")}");
}
watch.Stop();
var menuBound = 0.5 + 0.5 + menuStills / 60.0 + 0.5;
Console.WriteLine($"menu → collection: fully shown after median {Median(fromMenu.Select(v => v.shown).ToList()):0.000} s, worst {fromMenu.Max(v => v.shown):0.000} s " +
                  $"(the fade out, the load's wait, {menuStills} frames and the fade in: 0.5 + 0.5 + {menuStills} frames + 0.5 = {menuBound:0.000} s, target <= {menuBound + 0.2:0.000} s); " +
                  $"fully black for median {Median(fromMenu.Select(v => v.black).ToList()):0.000} s; loading sign {(fromMenu.All(v => v.sign) ? "shown every time" : "missing")}");

// --- the collection's start ------------------------------------------------------------------
var stills = TextResources.Load(CollectionManager.StillList)!.Split('\n').Length;
var visits = new List<(double loaded, double uncovered, double perStill, double rss)>();
for (var visit = 1; visit <= 10; visit++)
{
    dm.m_OldScene = Enums.Scenes.TopScene;
    dm.m_SelectMenu = Enums.Menu.Collection;
    host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
    var t0 = pace.Now;
    var waiting = new List<double>();
    var loading = new List<double>();
    var cm = CollectionManager.Instance!;
    while (!cm.m_isLoadEND)
    {
        var loadedBefore = cm.m_STLList.Count;
        var work = pace.Frame();
        (cm.m_STLList.Count > loadedBefore ? loading : waiting).Add(work);
        if (pace.Now - t0 > 10) break;
    }
    var loaded = pace.Now - t0;
    var fade = Game.Scenes.FindObjectOfType<SceneBackCtrl_cllc>()!.m_LFade!;
    while (fade.m_FadeBlack!.ActiveSelf && pace.Now - t0 < 20) pace.Frame();
    pace.Frame();
    var uncovered = pace.Now - t0;
    // The frames of the wait draw the same covered screen: what a loading frame costs more is the still's load.
    var perStill = loading.Count == 0 || waiting.Count == 0 ? 0 : Median(loading) - Median(waiting);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    pace.RunFor(0.2);
    visits.Add((loaded, uncovered, perStill, Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0)));
    Console.WriteLine($"visit {visit,2}: loaded after {loaded:0.000} s (0.5 s + {stills} frames = {0.5 + stills / 60.0:0.000} s), first uncovered frame after {uncovered:0.000} s; a loading frame costs {perStill:0.000} ms more than a waiting one; RSS {visits[^1].rss:0.0} MB");
}
var bound = 0.5 + stills / 60.0 + 0.5;
Console.WriteLine($"collection: {stills} stills; loaded after median {Median(visits.Select(v => v.loaded).ToList()):0.000} s (0.5 s + {stills} frames = {0.5 + stills / 60.0:0.000} s); uncovered after median {Median(visits.Select(v => v.uncovered).ToList()):0.000} s, worst {visits.Max(v => v.uncovered):0.000} s " +
                  $"(bound 0.5 + {stills} frames + 0.5 = {bound:0.000} s); work per still median {Median(visits.Select(v => v.perStill).ToList()):0.000} ms (target <= 1 ms)");
Console.WriteLine($"memory: RSS after visit 2 {visits[1].rss:0.0} MB, after visit 10 {visits[^1].rss:0.0} MB, growth {visits[^1].rss - visits[1].rss:+0.0;-0.0} MB (target <= 10 MB)");

// --- a roulette turn ---------------------------------------------------------------------------
dm.m_SelectChara = Enums.Character.None;
host.Scenes.LoadNow(nameof(Enums.Scenes.CharacterScene));
pace.RunFor(1.0);
var roulette = Game.Scenes.FindObjectOfType<LSelectBackCtrl_chara>()!;
var turn = new List<double>();
var resting = new List<double>();
for (var i = 0; i < 20; i++)
{
    if (i % 2 == 0) roulette.TapRight(); else roulette.TapLeft();
    var end = pace.Now + RollMemberCtrl_chara.MoveSeconds + 2 / 60.0;
    while (pace.Now < end) turn.Add(pace.Frame());
    // As many frames of the resting roulette, redrawn, right after: the machine's load is the same for both.
    for (var k = 0; k < 20; k++)
    {
        host.Dirty = true;
        resting.Add(pace.Frame());
    }
}
turn.Sort();
resting.Sort();
Console.WriteLine($"roulette: {turn.Count} frames over 20 turns of four portraits; frame work median {Median(turn):0.00} ms, " +
                  $"p99 {turn[Math.Min(turn.Count - 1, (int)Math.Ceiling(0.99 * turn.Count) - 1)]:0.00} ms, max {turn[^1]:0.00} ms (target p99 < 16.7 ms); the resting roulette redrawn: median {Median(resting):0.00} ms, p99 {resting[(int)Math.Ceiling(0.99 * resting.Count) - 1]:0.00} ms");

foreach (var scene in host.Scenes.LiveScenes().ToArray())
    foreach (var root in scene.Roots.ToArray()) root.Destroy();
return 0;

static double Median(List<double> xs)
{
    if (xs.Count == 0) return 0;
    var s = xs.OrderBy(x => x).ToArray();
    return s[s.Length / 2];
}

/// <summary>Frames at the window's pace of 60 a second; each returns the milliseconds its work took.</summary>
internal sealed class Pace(GameHost host)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    public double Now => _clock.Elapsed.TotalSeconds;

    public double Frame()
    {
        var t0 = _clock.Elapsed.TotalMilliseconds;
        if (!host.Step()) Raylib_cs.Raylib.PollInputEvents();
        var work = _clock.Elapsed.TotalMilliseconds - t0;
        _next = Math.Max(_next + 1000.0 / 60, _clock.Elapsed.TotalMilliseconds - 1000.0 / 60);
        var wait = _next - _clock.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        return work;
    }

    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        while (Now < end) Frame();
    }
}

/// <summary>Watches a scene change into the collection from its start: when the screen is fully covered and when it is shown.</summary>
internal sealed class CoverWatch : IFrameService
{
    private readonly Stopwatch _clock = new();
    private bool _on;
    public double Shown, BlackFrom, BlackTo;
    public bool Sign;

    public void Start()
    {
        _on = true;
        _clock.Restart();
        Shown = 0; BlackFrom = -1; BlackTo = -1; Sign = false;
    }

    public void Stop() => _on = false;

    public void AfterUpdate()
    {
        if (!_on) return;
        var now = _clock.Elapsed.TotalSeconds;
        var covered = DataManager.Instance?.m_ActiveFadeL?.GetComponent<FadeLayerCtrl_com>()?.IsCovered == true;
        if (covered)
        {
            if (BlackFrom < 0) BlackFrom = now;
            BlackTo = now;
            Sign |= Game.Scenes.FindIncludingInactive("L_Loading") is { ActiveInHierarchy: true };
        }
        if (Game.Scenes.FindObjectOfType<SceneBackCtrl_cllc>()?.m_LFade is { } layer && BlackTo > 0 && !layer.m_FadeBlack!.ActiveSelf)
        {
            Shown = now;
            _on = false;
        }
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Start-up of the game in its window: data folder, log, content, store, window, first scene.</summary>
public static class AppStart
{
    public const string AppName = "Koiyomi";
    public const string WindowTitle = "Koiyomi — 恋詠み";
    public const string StoreFile = "save.db";
    public const string LogFile = "koiyomi.log";

    public static int Run(AppOptions o)
    {
        StartupTimes.Begin();
        StartupWarmUp.Start();
        var dataDir = UserDataDirectory.Resolve(AppName, o.DataDir);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"koiyomi: the data folder {dataDir} couldn't be made: {e.Message}");
            return 1;
        }
        AppLog.Start(dataDir, LogFile, verbose: o.Verbose);
        Log.Debug($"Koiyomi starting; data in {dataDir}");
        StartupTimes.Mark("the log");
        if (o.ContentDir != null)
        {
            // Generation writes into the content folder, so a folder of the player's own is never taken for one.
            if (ContentGenerator.WhyNotAContentFolder(Path.GetFullPath(o.ContentDir)) is { } notContent)
            {
                Log.Error($"--content refused: {notContent}.");
                AppLog.Stop();
                return 2;
            }
            ContentLocation.Root = o.ContentDir;
        }
        if (o.Scenario != null && TalkLaunch.WhyNotFound(o.Scenario) is { } notFound)
        {
            Log.Error(notFound);
            AppLog.Stop();
            return 2;
        }

        // The content check and the store open while the window comes up; the first scene needs both.
        var progress = new ConsoleProgress();
        var content = Task.Run(() => { GenerateContent(progress); StartupTimes.Finished("the content check"); });
        string? progressText = null;
        if (o.DataFile != null)
        {
            progressText = SafeFile.ReadText(o.DataFile, out var unreadable);
            if (progressText == null)
            {
                Console.Error.WriteLine($"koiyomi: the progress file {o.DataFile} couldn't be read: {unreadable}.");
                return 2;
            }
        }
        // A run from a progress file keeps its progress in memory: the player's own saved data stays as it was.
        // Such a player has played that far, so the tutorial is behind them.
        var opening = progressText != null
            ? Task.FromResult<IKeyValueStore>(DataManager.StoreWithProgress(progressText, tutrialNo: 6))
            : Task.Run(() => { var s = OpenStore(Path.Combine(dataDir, StoreFile)); StartupTimes.Finished("opening the saved data"); return s; });

        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Log.Error($"The game needs a display: {why}.");
            return 1;
        }
        StartupTimes.Mark("the display check");
        // The sound device opens while the window does.
        var installAudio = AudioService.OpenAhead();
        GameWindow window;
        try
        {
            window = new GameWindow(new WindowOptions { Title = WindowTitle, ClassName = DesktopEntry.WindowClass, Icon = AppIcon.Heart() });
        }
        catch (Exception e)
        {
            Log.Error($"The window couldn't be opened: {e.Message}");
            return 1;
        }
        StartupTimes.Mark("the window");
        IKeyValueStore? store = null;
        try
        {
            using (window)
            {
                using var host = window.CreateHost();
                // A logout or Ctrl+C in the terminal ends the game the same way as closing its window.
                using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.Post(host.Quit); });
                using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.Post(host.Quit); });
                host.AddService(new UiEventSystem(host));
                StartupTimes.Mark("the host");
                installAudio(host);
                StartupTimes.Mark("the audio device");
                SceneRegistry.RegisterAll(host.Scenes);
                MemoryLog.Watch(host);
                // A busy store is waited for a bounded time; the window shows what it waits for meanwhile.
                if ((!content.IsCompleted || !opening.IsCompleted) && !WaitForStart(host, content, opening, progress)) return 0;
                StartupTimes.Mark("waiting for the content check and the saved data");
                progress.Finish();
                store = opening.Result;
                KeyValueStore.Current = store;
                PlaceWindow(window, store, o);
                StoreNoticeCtrl_com.Create(host.Scenes);
                host.Scenes.LoadNow(o.Scene.ToString());
                Log.Debug($"Started at {o.Scene}.");
                StartupTimes.Mark("the first scene");
                if (o.Scenario != null && !TalkLaunch.Prepare(o.Scenario, o.Chara, o.Event, o.Episode)) return 1;
                ReadingKeysCtrl_talk.WatchFile = o.Watch;
                if (o.Scene == Enums.Scenes.StoryScene) StoryLaunch.Prepare(o.From, o.Chara, o.Event);
                // Starting elsewhere than at the logo stands for arriving there by a scene change.
                if (DataManager.Optional is { } dm && o.Scene is not (Enums.Scenes.LogoScene or Enums.Scenes.TalkScene)) dm.m_NowScene = o.Scene;
                if (o.Clock is { } clock && DataManager.Optional is { } timed) timed.LocalTime = ClockAt(clock);
                if (DataManager.Optional is { } data && !o.IsShot) data.m_SaveWith = s => WindowPlace.Write(s, window.Placement);

                window.FirstFrameShown += () =>
                {
                    StartupTimes.Mark("the first frame");
                    Log.Debug($"first frame shown after {SinceProcessStart().TotalMilliseconds:0} ms");
                };
                if (o.IsShot) return TakeShot(window, host, o);

                // The saved data listens to the host's closing, however the game ends.
                window.Run(host);
                Log.Debug("Koiyomi closed.");
            }
        }
        finally
        {
            // Each step of the way out is guarded: a full disk may refuse the last writes, not the exit.
            Guarded("closing the saved data", () => store?.Dispose());
            Guarded("closing the log", AppLog.Stop);
        }
        return 0;
    }

    /// <summary>
    /// The window goes where the player left it; shots open at the default place, so that
    /// they are the same on every machine. --windowed and --fullscreen decide when given.
    /// </summary>
    private static void PlaceWindow(GameWindow window, IKeyValueStore store, AppOptions o)
    {
        var remembered = o.IsShot ? null : WindowPlace.Read(store);
        if (remembered is { } r) window.Place(r with { FullScreen = o.FullScreen ?? r.FullScreen });
        else if (o.FullScreen == true) window.ToggleFullScreen();
    }

    private static void Guarded(string what, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            try { Console.Error.WriteLine($"[error] {what} failed: {LogText.OneLine(e.Message)}"); } catch (IOException) { }
        }
    }

    private static IKeyValueStore OpenStore(string path)
    {
        try { return new SqliteKeyValueStore(path); }
        catch (Exception e)
        {
            Log.Error($"The saved data at {path} couldn't be opened ({LogText.OneLine(e.Message)}); this run keeps its progress in memory only.");
            return new MemoryKeyValueStore(StoreHealth.Unavailable);
        }
    }

    /// <summary>Builds the demo's pictures and sounds on the first run; later runs only check that they are current.</summary>
    internal static void GenerateContent(IProgress<(int done, int total, string what)>? progress)
    {
        var content = ContentLocation.Root;
        var recipes = ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes");
        try
        {
            if (ContentGenerator.EnsureGenerated(content, recipes, progress)) Log.Debug("Content generated.");
        }
        catch (Exception e)
        {
            Log.Error($"The demo content couldn't be generated: {e.Message}");
        }
    }

    /// <summary>
    /// A first run generates the demo content, and another program may hold the saved data a while: the window
    /// shows what it waits for meanwhile. False when the window was closed before it was done.
    /// </summary>
    private static bool WaitForStart(GameHost host, Task content, Task store, ConsoleProgress progress)
    {
        PreparingSceneBuilder.Register(host.Scenes, progress, () => content.IsCompleted ? "セーブデータを開いています" : PreparingSceneBuilder.ContentTitle);
        host.Scenes.LoadNow(PreparingSceneBuilder.Name);
        while (!content.IsCompleted || !store.IsCompleted)
        {
            host.Step();
            if (host.QuitRequested) return false;
            Thread.Sleep(16);
        }
        return true;
    }

    /// <summary>The time since the process started, as the system counts it (so the runtime's own start is in it).</summary>
    private static TimeSpan SinceProcessStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    /// <summary>A clock that starts at the given time of day today and runs on from there.</summary>
    internal static Func<DateTime> ClockAt(TimeSpan timeOfDay)
    {
        var offset = DateTime.Today + timeOfDay - DateTime.Now;
        return () => DateTime.Now + offset;
    }

    /// <summary>Seconds a shot waits after each of its taps.</summary>
    public const double TapWaitSeconds = 1;

    private static int TakeShot(GameWindow window, GameHost host, AppOptions o)
    {
        window.Run(host, o.ShotAfter!.Value);
        foreach (var path in o.Taps)
        {
            if (UiTree.FindShown(host.Scenes, path) is not { } node)
            {
                Console.Error.WriteLine($"koiyomi shot: no shown node at {path}");
                return 2;
            }
            host.GetService<UiEventSystem>()!.Tap(node.CanvasBounds().Centre);
            Log.Debug($"Tapped {path}.");
            window.Run(host, TapWaitSeconds);
        }
        // Save logs its own line when there is nothing to capture or the file can't be written.
        if (!Screenshot.Save(host.Renderer, o.ShotOut!)) return 1;
        Log.Debug($"Screenshot of {o.Scene} after {o.ShotAfter:0.##} s written to {o.ShotOut}");
        if (o.TreeOut != null)
        {
            try
            {
                using var tree = new StreamWriter(SafeFile.OpenToWrite(o.TreeOut), new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
                UiTree.Write(host.Scenes, tree);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"The UI tree couldn't be written to {o.TreeOut}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }
}

/// <summary>A progress bar on standard error: redrawn in place on a terminal, a few lines otherwise.</summary>
public sealed class ConsoleProgress : IProgress<(int done, int total, string what)>
{
    private int _lastQuarter = -1;
    private bool _drawn;

    /// <summary>The latest report; read by the window's progress screen.</summary>
    public (int done, int total, string what) Latest { get; private set; }

    public void Report((int done, int total, string what) p)
    {
        Latest = p;
        if (p.total <= 0) return;
        var frac = Math.Clamp(p.done / (double)p.total, 0, 1);
        if (!Console.IsErrorRedirected)
        {
            const int width = 30;
            var filled = (int)Math.Round(frac * width);
            var what = p.what.Length > 30 ? p.what[..30] : p.what;
            Console.Error.Write($"\rPreparing the demo content [{new string('#', filled)}{new string('-', width - filled)}] {p.done}/{p.total} {what,-30}");
            _drawn = true;
            return;
        }
        var quarter = (int)(frac * 4);
        if (quarter == _lastQuarter) return;
        _lastQuarter = quarter;
        Console.Error.WriteLine($"Preparing the demo content: {p.done}/{p.total}");
    }

    public void Finish()
    {
        if (_drawn) Console.Error.WriteLine();
    }
}

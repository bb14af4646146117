namespace Koiyomi.Engine;

/// <summary>Static access to the current host: time, scenes, routines, tweens, and the run's state.</summary>
public static class Game
{
    // One current host per flow of work (a thread and the tasks it starts), so that hosts on two threads, two tests
    // at once, each see their own.
    private static readonly AsyncLocal<GameHost?> CurrentHost = new();
    private static readonly AsyncLocal<HostState?> Pending = new();

    public static GameHost? Current
    {
        get => CurrentHost.Value;
        internal set => CurrentHost.Value = value;
    }

    /// <summary>The running host's state; before any host, the state that the host this flow creates will take.</summary>
    public static HostState State => Current?.State ?? (Pending.Value ??= new HostState());

    private static GameHost Host => Current ?? throw new InvalidOperationException("no game host is running");

    public static double Time => Current?.Time ?? 0;
    public static double DeltaTime => Current?.DeltaTime ?? 0;
    public static long FrameCount => Current?.FrameCount ?? 0;
    public static SceneManager Scenes => Host.Scenes;
    public static RoutineRunner Routines => Host.Routines;
    public static TweenRunner TweenRunner => Host.TweenRunner;
    public static IInput Input => Host.Input;
    public static IRenderer Renderer => Host.Renderer;

    /// <summary>Ends the game as closing its window does (see <see cref="GameHost.Quit"/>).</summary>
    public static void Quit() => Host.Quit();

    public static void MarkDirty() { if (Current != null) Current.Dirty = true; }
    public static void Post(Action a) => Host.Post(a);

    internal static void OnNodeDestroyed(Node n) => Current?.NodeDestroyed(n);

    /// <summary>Starts a routine owned by no node (it ends only when it finishes or is stopped).</summary>
    public static RoutineHandle StartRoutine(System.Collections.IEnumerator r, Node? owner = null) => Host.Routines.Start(owner, r);
}

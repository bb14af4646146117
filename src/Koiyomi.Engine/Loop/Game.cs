namespace Koiyomi.Engine;

/// <summary>Static access to the current host: time, scenes, routines, tweens.</summary>
public static class Game
{
    public static GameHost? Current { get; internal set; }

    private static GameHost Host => Current ?? throw new InvalidOperationException("no game host is running");

    public static double Time => Current?.Time ?? 0;
    public static double DeltaTime => Current?.DeltaTime ?? 0;
    public static long FrameCount => Current?.FrameCount ?? 0;
    public static SceneManager Scenes => Host.Scenes;
    public static RoutineRunner Routines => Host.Routines;
    public static TweenRunner TweenRunner => Host.Tweens;
    public static IInput Input => Host.Input;
    public static IRenderer Renderer => Host.Renderer;

    public static void MarkDirty() { if (Current != null) Current.Dirty = true; }
    public static void Post(Action a) => Host.Post(a);

    internal static void OnNodeDestroyed(Node n) => Current?.NodeDestroyed(n);

    /// <summary>Starts a routine owned by no node (it ends only when it finishes or is stopped).</summary>
    public static RoutineHandle StartRoutine(System.Collections.IEnumerator r, Node? owner = null) => Host.Routines.Start(owner, r);
}

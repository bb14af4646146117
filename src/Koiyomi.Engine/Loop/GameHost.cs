using System.Collections.Concurrent;

namespace Koiyomi.Engine;

/// <summary>
/// The main loop: input, then components' Update, then routines, then tweens, then drawing.
/// One host is current at a time (<see cref="Game"/>); headless hosts step frames of virtual time.
/// What happens to the window (focus, minimising, closing) is told by the host's events, read from the input each
/// frame, real or scripted alike; the game ends through <see cref="Quit"/> alone.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<IFrameService> _services = new();

    /// <param name="state">The run's own state; by default the one of this flow of work (<see cref="Game.State"/>).</param>
    public GameHost(IClock clock, IRenderer renderer, IInput input, HostState? state = null)
    {
        Clock = clock; Renderer = renderer; Input = input;
        State = state ?? Game.State;
        Game.Current = this;
    }

    /// <summary>The run's store, content folder, log and other state: this host's alone.</summary>
    public HostState State { get; }

    public IClock Clock { get; }
    public IRenderer Renderer { get; }
    public IInput Input { get; }
    public SceneManager Scenes { get; } = new();
    public RoutineRunner Routines { get; } = new();
    /// <summary>Runs the tweens that <see cref="Tweens"/> makes; <see cref="Game.TweenRunner"/> is the current host's.</summary>
    public TweenRunner TweenRunner { get; } = new();
    public SceneDrawer Drawer { get; } = new();
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool Dirty { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The game is ending: <see cref="Quit"/> was called, and the loop leaves after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The window lost the keyboard's focus: the player went to another program.</summary>
    public event Action? FocusLost;
    public event Action? FocusGained;
    /// <summary>The window was minimised.</summary>
    public event Action? Minimized;
    /// <summary>The minimised window came back.</summary>
    public event Action? Restored;
    /// <summary>The game is ending (the window was closed, the terminal ended it, the player chose to quit): the moment to save. Raised once.</summary>
    public event Action? Closing;

    private bool _focused = true, _minimized;

    /// <summary>
    /// The one way the game ends, whoever asks: <see cref="Closing"/> is raised, once, and the loop leaves after the
    /// frame. A close of the window reaches it through the input.
    /// </summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Raise(Closing, "closing");
    }

    /// <summary>The window's focus, state and close button, as the input read them this frame, told as events.</summary>
    private void WatchWindow()
    {
        if (Input.HasFocus != _focused)
        {
            _focused = Input.HasFocus;
            Raise(_focused ? FocusGained : FocusLost, _focused ? "focus gained" : "focus lost");
        }
        if (Input.IsMinimized != _minimized)
        {
            _minimized = Input.IsMinimized;
            Raise(_minimized ? Minimized : Restored, _minimized ? "minimised" : "restored");
        }
        if (Input.CloseRequested) Quit();
    }

    // Each listener on its own: one that fails must not keep the saved data from hearing that the game ends.
    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"window {what} handler failed: {LogText.OneLine(e.Message)}"); }
        }
    }

    public IReadOnlyList<IFrameService> Services => _services;

    public T AddService<T>(T service) where T : IFrameService { _services.Add(service); return service; }
    public T? GetService<T>() where T : class => _services.OfType<T>().FirstOrDefault();

    /// <summary>Actions wait to be run at the start of the next frame.</summary>
    public bool HasPosted => !_posted.IsEmpty;

    /// <summary>Runs an action on the main loop at the start of the next frame; safe from any thread.</summary>
    public void Post(Action a) => _posted.Enqueue(a);

    /// <summary>One frame. Returns true when the frame was drawn.</summary>
    public bool Step()
    {
        var now = Clock.NextFrame();
        DeltaTime = FrameCount == 0 ? 0 : now - Time;
        Time = now;
        FrameCount++;

        while (_posted.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Error($"posted action failed: {e}"); }
        }

        Input.Poll();
        WatchWindow();
        foreach (var s in _services.ToArray()) s.BeforeUpdate();
        UpdateComponents();
        Routines.Tick();
        TweenRunner.Tick();
        foreach (var s in _services.ToArray()) s.AfterUpdate();
        Scenes.ProcessPending();

        var animating = TweenRunner.Count > 0 || _services.Any(s => s.Animating);
        if (!Dirty && !animating) return false;
        Dirty = false;
        Drawer.Draw(Renderer, Scenes);
        return true;
    }

    // Reused every frame: walking the tree must not allocate, since a waiting screen still runs this at 60 fps.
    private readonly List<Component> _updateList = new();
    private readonly Stack<Node> _walk = new();

    private void UpdateComponents()
    {
        _updateList.Clear();
        foreach (var scene in Scenes.LiveScenes())
        {
            for (var i = scene.Roots.Count - 1; i >= 0; i--) _walk.Push(scene.Roots[i]);
            while (_walk.Count > 0)
            {
                var n = _walk.Pop();
                if (n.IsDestroyed || !n.ActiveSelf) continue;
                var comps = n.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i].WantsFrames) _updateList.Add(comps[i]);
                var children = n.Children;
                for (var i = children.Count - 1; i >= 0; i--) _walk.Push(children[i]);
            }
        }
        foreach (var c in _updateList)
        {
            var node = c.Node;
            if (!c.Awoken || !c.Enabled || node.IsDestroyed || !node.ActiveInHierarchy) continue;
            try
            {
                if (!c.Started) { c.Started = true; c.Start(); }
                if (!node.IsDestroyed && c.Enabled) c.Update();
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} failed: {e}"); }
        }
        _updateList.Clear();
    }

    /// <summary>Steps frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Steps frames for the given seconds of loop time.</summary>
    public void RunFor(double seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-9) Step();
    }

    internal void NodeDestroyed(Node n)
    {
        Routines.OnNodeDestroyed(n);
        TweenRunner.OnNodeDestroyed(n);
    }

    public void Dispose()
    {
        // Destroy what the scenes hold, so that nothing cached from this host (a manager, a texture) looks alive
        // to the next one.
        var previous = Game.Current;
        Game.Current = this;
        Scenes.DestroyAll();
        Game.Current = previous;
        foreach (var s in _services.OfType<IDisposable>()) s.Dispose();
        Renderer.Dispose();
        if (Game.Current == this) Game.Current = null;
    }
}

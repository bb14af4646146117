using System.Collections.Concurrent;

namespace Koiyomi.Engine;

/// <summary>
/// The main loop: input, then components' Update, then routines, then tweens, then drawing.
/// One host is current at a time (<see cref="Game"/>); headless hosts step frames of virtual time.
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
    /// <summary>Set to leave the loop.</summary>
    public bool QuitRequested { get; set; }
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

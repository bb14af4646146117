namespace Koiyomi.Engine;

/// <summary>
/// Scenes registered by name, each built in code by its builder. Loading by name replaces the loaded
/// scenes (except what is kept alive); additive loads sit on top and can be unloaded on their own.
/// Loads requested during a frame happen at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(string name, bool additive)> _pending = new();
    private readonly List<string> _pendingUnloads = new();

    public SceneManager()
    {
        Registry = new NodeRegistry(this);
        Persistent = new Scene("DontDestroyOnLoad", this);
    }

    /// <summary>The nodes of the live scenes by name, tag and component type.</summary>
    internal NodeRegistry Registry { get; }

    /// <summary>Holds the nodes kept alive across scene changes.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Scene? ActiveScene => _loaded.Count > 0 ? _loaded[0] : null;

    /// <summary>Fired after a scene was built (name).</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public void LoadScene(string name) => _pending.Add((name, false));
    public void LoadSceneAdditive(string name) => _pending.Add((name, true));
    public void UnloadScene(string name) => _pendingUnloads.Add(name);

    public bool IsLoaded(string name) => _loaded.Any(s => s.Name == name);

    /// <summary>Loads at once (start-up and tests).</summary>
    public Scene LoadNow(string name, bool additive = false)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named {name}");
        if (!additive)
        {
            while (_loaded.Count > 0)
            {
                DestroyScene(_loaded[0]);
                _loaded.RemoveAt(0);
            }
        }
        var scene = new Scene(name, this);
        _loaded.Add(scene);
        Registry.TreeChanged();
        builder(scene);
        Game.MarkDirty();
        SceneLoaded?.Invoke(name);
        return scene;
    }

    private static void DestroyScene(Scene s)
    {
        s.DestroyRoots();
        s.IsLoaded = false;
        s.Assets.LetGoAll();
    }

    /// <summary>Destroys what every live scene holds, the kept nodes and their pictures too (a host that ends).</summary>
    public void DestroyAll()
    {
        foreach (var s in _loaded) { s.DestroyRoots(); s.Assets.LetGoAll(); }
        Persistent.DestroyRoots();
        Persistent.Assets.LetGoAll();
    }

    internal void ProcessPending()
    {
        // An unload asked for while these run waits for the next frame.
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var name in unloads)
        {
            var s = _loaded.LastOrDefault(x => x.Name == name);
            if (s == null) continue;
            DestroyScene(s);
            _loaded.Remove(s);
            Registry.TreeChanged();
            Game.MarkDirty();
        }
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (name, additive) in pending)
        {
            if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' couldn't be loaded: it is not registered."); continue; }
            LoadNow(name, additive);
        }
    }

    /// <summary>Keeps a root node alive across scene changes.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        foreach (var s in _loaded) s.RemoveRoot(root);
        Persistent.AdoptRoot(root);
        root.SetSceneRecursive(Persistent);
        if (root.Tree == null) root.EnterTree(this);
    }

    /// <summary>Every scene whose nodes are live: the loaded ones and the persistent one.</summary>
    public IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>Every node of the live scenes, each before its children. The tree may not change while this is walked.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var root in LiveRoots(topFirst: false))
            foreach (var n in root.DescendantsAndSelf()) yield return n;
    }

    /// <summary>The roots of the live scenes in drawing order, or the topmost first; they may not change meanwhile.</summary>
    public IEnumerable<Node> LiveRoots(bool topFirst = false)
    {
        if (topFirst)
        {
            foreach (var r in Persistent.WalkRoots(true)) yield return r;
            for (var s = _loaded.Count - 1; s >= 0; s--)
                foreach (var r in _loaded[s].WalkRoots(true)) yield return r;
        }
        else
        {
            for (var s = 0; s < _loaded.Count; s++)
                foreach (var r in _loaded[s].WalkRoots(false)) yield return r;
            foreach (var r in Persistent.WalkRoots(false)) yield return r;
        }
    }

    // Lookups read the registry: nodes are entered as they join the tree, so nothing is walked.

    /// <summary>The first active node with this name.</summary>
    public Node? Find(string name) => FirstActive(Registry.Named(name));

    /// <summary>The first node with this name, shown or hidden.</summary>
    public Node? FindIncludingInactive(string name) => Registry.Named(name).FirstOrDefault(n => !n.IsDestroyed);

    public Node? FindWithTag(string tag) => FirstActive(Registry.Tagged(tag));
    public Node[] FindAllWithTag(string tag) => Registry.Tagged(tag).Where(n => n.ActiveInHierarchy).ToArray();

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in Registry.OfType(typeof(T)))
            if (c.Node.ActiveInHierarchy) return (T)(object)c;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class =>
        Registry.OfType(typeof(T)).Where(c => c.Node.ActiveInHierarchy).Cast<T>().ToArray();

    private static Node? FirstActive(IReadOnlyList<Node> nodes)
    {
        for (var i = 0; i < nodes.Count; i++) if (nodes[i].ActiveInHierarchy) return nodes[i];
        return null;
    }
}

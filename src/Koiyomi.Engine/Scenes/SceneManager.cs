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
        Persistent = new Scene("DontDestroyOnLoad");
    }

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
            foreach (var s in _loaded.ToArray()) DestroyScene(s);
            _loaded.Clear();
        }
        var scene = new Scene(name);
        _loaded.Add(scene);
        builder(scene);
        Game.MarkDirty();
        SceneLoaded?.Invoke(name);
        return scene;
    }

    private static void DestroyScene(Scene s)
    {
        foreach (var r in s.Roots.ToArray()) r.Destroy();
        s.IsLoaded = false;
    }

    internal void ProcessPending()
    {
        foreach (var name in _pendingUnloads.ToArray())
        {
            var s = _loaded.LastOrDefault(x => x.Name == name);
            if (s == null) continue;
            DestroyScene(s);
            _loaded.Remove(s);
            Game.MarkDirty();
        }
        _pendingUnloads.Clear();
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
        foreach (var s in _loaded) s.Roots.Remove(root);
        if (!Persistent.Roots.Contains(root)) Persistent.Roots.Add(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>Every scene whose nodes are live: the loaded ones and the persistent one.</summary>
    public IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    public IEnumerable<Node> AllNodes() => LiveScenes().ToArray().SelectMany(s => s.AllNodes());

    /// <summary>The first active node with this name.</summary>
    public Node? Find(string name) => AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>The first node with this name, shown or hidden.</summary>
    public Node? FindIncludingInactive(string name) => AllNodes().FirstOrDefault(n => n.Name == name);

    public Node? FindWithTag(string tag) => AllNodes().FirstOrDefault(n => n.Tag == tag && n.ActiveInHierarchy);
    public Node[] FindAllWithTag(string tag) => AllNodes().Where(n => n.Tag == tag && n.ActiveInHierarchy).ToArray();

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var n in AllNodes())
        {
            if (!n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class =>
        AllNodes().Where(n => n.ActiveInHierarchy).SelectMany(n => n.GetComponents<T>());
}

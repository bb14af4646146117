namespace Koiyomi.Engine;

/// <summary>A loaded scene: a named list of root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    // More than zero while a walk goes through the roots: adding or taking one away then is refused.
    private int _walks;

    internal Scene(string name, SceneManager manager)
    {
        Name = name;
        Manager = manager;
        Assets = new SceneAssets(this);
    }

    public string Name { get; }
    public IReadOnlyList<Node> Roots => _roots;
    public bool IsLoaded { get; internal set; } = true;

    internal SceneManager Manager { get; }

    /// <summary>The pictures the scene holds; let go when it ends.</summary>
    public SceneAssets Assets { get; }

    /// <summary>Whether the scene's nodes are in the tree: loaded, or the one kept across scene changes.</summary>
    internal bool IsLive => IsLoaded && (this == Manager.Persistent || Manager.LoadedScenes.Contains(this));

    public Node AddRoot(Node node)
    {
        node.SetParent(null);
        foreach (var s in Manager.LoadedScenes) s.RemoveRoot(node);
        Manager.Persistent.RemoveRoot(node);
        RefuseWhileWalked();
        _roots.Add(node);
        node.SetSceneRecursive(this);
        if (IsLive) node.EnterTree(Manager);
        if (node.ActiveInHierarchy) node.AwakeTree();
        Game.MarkDirty();
        return node;
    }

    /// <summary>Makes a new root node in this scene.</summary>
    public Node CreateRoot(string name) => AddRoot(new Node(name));

    /// <summary>Every node of the scene, each before its children. The tree may not change while this is walked.</summary>
    public IEnumerable<Node> AllNodes()
    {
        _walks++;
        try
        {
            for (var i = 0; i < _roots.Count; i++)
                foreach (var n in _roots[i].DescendantsAndSelf()) yield return n;
        }
        finally { _walks--; }
    }

    /// <summary>The roots, last first when <paramref name="topFirst"/>. They may not change while this is walked.</summary>
    internal IEnumerable<Node> WalkRoots(bool topFirst)
    {
        _walks++;
        try
        {
            if (topFirst) for (var i = _roots.Count - 1; i >= 0; i--) yield return _roots[i];
            else for (var i = 0; i < _roots.Count; i++) yield return _roots[i];
        }
        finally { _walks--; }
    }

    /// <summary>Destroys every root, each with what lies below it, in their order.</summary>
    internal void DestroyRoots()
    {
        RefuseWhileWalked();
        Node.DestroyInOrder(_roots);
    }

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    internal void RemoveRoot(Node node)
    {
        if (!_roots.Contains(node)) return;
        RefuseWhileWalked();
        _roots.Remove(node);
        Manager.Registry.TreeChanged();
    }

    internal void AdoptRoot(Node node)
    {
        if (_roots.Contains(node)) return;
        RefuseWhileWalked();
        _roots.Add(node);
        Manager.Registry.TreeChanged();
    }

    internal void RefuseWhileWalked()
    {
        if (_walks > 0)
            throw new InvalidOperationException($"the roots of scene {Name} are being walked: change them after the walk");
    }
}

namespace Koiyomi.Engine;

/// <summary>
/// The nodes of the live scenes by name and by tag, and their components by every type they are, kept up to date as
/// nodes enter and leave the tree, so that a lookup never walks it. A list is put in tree order when it is read after
/// the tree changed, so that "the first" is the one a walk from the first root would meet first.
/// </summary>
internal sealed class NodeRegistry
{
    private readonly SceneManager _scenes;
    private readonly Dictionary<string, Members<Node>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Members<Node>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Members<Component>> _byType = new();
    private readonly HashSet<Type> _interfaces = new();
    // Bumped by every change that can reorder the tree; a list sorted at an older one is sorted again when read.
    private long _order;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> LookupTypes = new();

    public NodeRegistry(SceneManager scenes) { _scenes = scenes; }

    public void TreeChanged() => _order++;

    public void Enter(Node n)
    {
        Of(_byName, n.Name).Add(n);
        Of(_byTag, n.Tag).Add(n);
        var components = n.Components;
        for (var i = 0; i < components.Count; i++) Enter(components[i]);
        _order++;
    }

    public void Exit(Node n)
    {
        Leave(_byName, n.Name, n);
        Leave(_byTag, n.Tag, n);
        var components = n.Components;
        for (var i = 0; i < components.Count; i++)
        {
            foreach (var t in TypesOf(components[i].GetType())) Leave(_byType, t, components[i]);
            foreach (var t in _interfaces) Leave(_byType, t, components[i]);
        }
        _order++;
    }

    public void Enter(Component c)
    {
        var type = c.GetType();
        foreach (var t in TypesOf(type)) Of(_byType, t).Add(c);
        foreach (var t in _interfaces)
            if (t.IsAssignableFrom(type)) Of(_byType, t).Add(c);
        _order++;
    }

    public void Renamed(Node n, string old) { Leave(_byName, old, n); Of(_byName, n.Name).Add(n); _order++; }
    public void Retagged(Node n, string old) { Leave(_byTag, old, n); Of(_byTag, n.Tag).Add(n); _order++; }

    public IReadOnlyList<Node> Named(string name) => Sorted(_byName, name, NodeKey);
    public IReadOnlyList<Node> Tagged(string tag) => Sorted(_byTag, tag, NodeKey);
    public IReadOnlyList<Component> OfType(Type t)
    {
        // An interface is indexed from the first time it is asked for: from the classes already in the tree, then
        // as components enter. Asking a type which interfaces it has would need metadata that compiling ahead of
        // time may leave out; whether a class is one is known without it.
        if (t.IsInterface && _interfaces.Add(t))
        {
            var members = Of(_byType, t);
            foreach (var (key, of) in _byType.ToArray())
                if (!key.IsInterface && t.IsAssignableFrom(key))
                    foreach (var c in of.Items) members.Add(c);
        }
        return Sorted(_byType, t, ComponentKey);
    }

    // What a component is found as: its class and every class above it; interfaces as they are asked for.
    private static Type[] TypesOf(Type t) => LookupTypes.GetOrAdd(t, static t =>
    {
        var types = new List<Type>();
        for (var b = t; b != null && b != typeof(object); b = b.BaseType) types.Add(b);
        return types.ToArray();
    });

    private static Members<T> Of<TKey, T>(Dictionary<TKey, Members<T>> index, TKey key) where TKey : notnull where T : class
    {
        if (!index.TryGetValue(key, out var m)) index[key] = m = new Members<T>();
        return m;
    }

    private static void Leave<TKey, T>(Dictionary<TKey, Members<T>> index, TKey key, T item) where TKey : notnull where T : class
    {
        if (!index.TryGetValue(key, out var m)) return;
        m.Remove(item);
        if (m.Count == 0) index.Remove(key);
    }

    private IReadOnlyList<T> Sorted<TKey, T>(Dictionary<TKey, Members<T>> index, TKey key, Func<T, int[]> treeKey)
        where TKey : notnull where T : class
    {
        if (!index.TryGetValue(key, out var m)) return Array.Empty<T>();
        return m.InTreeOrder(_order, treeKey);
    }

    // Where a node stands in a walk of the live scenes: its scene's place, its root's, then 1 + the sibling index of
    // each node on the way down.
    private int[] NodeKey(Node n) => PathOf(n).ToArray();

    // A component as the walk meets it: 0 and its place among its node's components sorts it after its node and
    // before everything below that node.
    private int[] ComponentKey(Component c)
    {
        var path = PathOf(c.Node);
        path.Add(0);
        path.Add(IndexIn(c.Node.Components, c));
        return path.ToArray();
    }

    private List<int> PathOf(Node n)
    {
        var path = new List<int>();
        var root = n;
        for (; root.Parent != null; root = root.Parent) path.Add(IndexIn(root.Parent.Children, root) + 1);
        path.Add(root.Scene == null ? int.MaxValue : IndexIn(root.Scene.Roots, root));
        path.Add(SceneIndex(root.Scene));
        path.Reverse();
        return path;
    }

    private int SceneIndex(Scene? scene)
    {
        if (scene == null) return int.MaxValue;
        if (scene == _scenes.Persistent) return _scenes.LoadedScenes.Count;
        for (var i = 0; i < _scenes.LoadedScenes.Count; i++) if (_scenes.LoadedScenes[i] == scene) return i;
        return int.MaxValue;
    }

    private static int IndexIn<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return int.MaxValue - 1;
    }

    /// <summary>The members of one name, tag or type, with their order kept until the tree changes.</summary>
    private sealed class Members<T> where T : class
    {
        private readonly HashSet<T> _set = new(ReferenceEqualityComparer.Instance);
        private T[] _sorted = Array.Empty<T>();
        private long _sortedAt = -1;

        public int Count => _set.Count;
        public IEnumerable<T> Items => _set;
        public void Add(T item) { if (_set.Add(item)) _sortedAt = -1; }
        public void Remove(T item) { if (_set.Remove(item)) _sortedAt = -1; }

        public T[] InTreeOrder(long order, Func<T, int[]> treeKey)
        {
            if (_sortedAt == order) return _sorted;
            var items = _set.ToArray();
            var keys = items.Select(treeKey).ToArray();
            Array.Sort(keys, items, PathOrder.Instance);
            (_sorted, _sortedAt) = (items, order);
            return _sorted;
        }
    }

    private sealed class PathOrder : IComparer<int[]>
    {
        public static readonly PathOrder Instance = new();

        public int Compare(int[]? a, int[]? b)
        {
            for (var i = 0; i < Math.Min(a!.Length, b!.Length); i++)
                if (a[i] != b[i]) return a[i].CompareTo(b[i]);
            // A node comes before what lies below it.
            return a.Length.CompareTo(b.Length);
        }
    }
}

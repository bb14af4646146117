using System.Collections.Concurrent;

namespace Koiyomi.Engine;

/// <summary>
/// What the loop and the cloner know of each component type: whether it has an Update of its own, and how a copy's
/// references are pointed into the copied subtree. Each assembly with components registers its own at load time,
/// from code that Koiyomi.Generators writes while it compiles; nothing here looks at a type at run time.
/// </summary>
public static class ComponentTypes
{
    private sealed record Entry(bool UpdatesItself, ComponentRemap? Remap);

    private static readonly ConcurrentDictionary<Type, Entry> Entries = new();
    private static readonly ConcurrentDictionary<Type, bool> UpdatesCache = new();
    private static readonly ConcurrentDictionary<Type, byte> Unknown = new();

    /// <summary>Called by the generated registrations only.</summary>
    public static void Register(Type type, bool updatesItself, ComponentRemap? remap) =>
        Entries[type] = new Entry(updatesItself, remap);

    /// <summary>Whether the type or one of its bases below <see cref="Component"/> has an Update of its own.</summary>
    internal static bool UpdatesItself(Type type) => UpdatesCache.GetOrAdd(type, static type =>
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // A type that was never registered may have an Update: visiting it each frame is the safe side.
            if (Lookup(t) is not { } e || e.UpdatesItself) return true;
        }
        return false;
    });

    /// <summary>Points the copy's fields of every level of its type at the copies of what they held.</summary>
    internal static void Remap(Component copy, CloneMap map)
    {
        for (var t = copy.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            Lookup(t)?.Remap?.Invoke(copy, map);
    }

    private static Entry? Lookup(Type t)
    {
        if (Entries.TryGetValue(t, out var e)) return e;
        if (Unknown.TryAdd(t, 0))
            Log.Error($"{t.Name} is a component the build did not register (its project lacks Koiyomi.Generators): it is visited every frame and its copies keep the template's references.");
        return null;
    }
}

/// <summary>Remaps one level of a component type's fields on a copy.</summary>
public delegate void ComponentRemap(Component copy, CloneMap map);

/// <summary>
/// The originals of a copied subtree and their copies. A reference to something outside the subtree stays as it is;
/// arrays and lists of nodes or components are new, so a copy and its template never share one.
/// </summary>
public sealed class CloneMap
{
    internal readonly Dictionary<Node, Node> NodeCopies = new();
    internal readonly Dictionary<Component, Component> ComponentCopies = new();

    public Node? Node(Node? n) => n != null && NodeCopies.TryGetValue(n, out var copy) ? copy : n;

    public T? Component<T>(T? c) where T : Component =>
        c != null && ComponentCopies.TryGetValue(c, out var copy) ? (T)copy : c;

    /// <summary>For a field of an interface or object type: remapped when it holds a node or a component.</summary>
    public object? Any(object? value) => value switch
    {
        Node n => Node(n),
        Component c => Component(c),
        _ => value,
    };

    public Node?[]? Nodes(Node?[]? array) => array == null ? null : Array.ConvertAll(array, Node);

    public T?[]? Components<T>(T?[]? array) where T : Component => array == null ? null : Array.ConvertAll(array, Component);

    public List<Node?>? NodeList(List<Node?>? list) => list?.ConvertAll(Node);

    public List<T?>? ComponentList<T>(List<T?>? list) where T : Component => list?.ConvertAll(Component);
}

using System.Collections;
using System.Reflection;

namespace Koiyomi.Engine;

/// <summary>
/// Deep copy of a node subtree; references that point inside the subtree are remapped to the copies.
/// The rule for a component's fields: nodes and components, arrays of them and lists of them are copied with their
/// references remapped; every other field is copied as it is, so a list, dictionary, array of values or other object
/// stays shared between the template and its copies. A component whose copies need one of their own makes it in
/// <see cref="Component.OnCloned"/>.
/// </summary>
internal static class NodeCloner
{
    public static Node Clone(Node template, Node? parent)
    {
        var nodeMap = new Dictionary<Node, Node>();
        var compMap = new Dictionary<Component, Component>();
        var root = CopyTree(template, nodeMap, compMap);
        foreach (var (orig, copy) in compMap) Remap(copy, nodeMap, compMap);
        if (parent != null) root.SetParent(parent);
        else
        {
            var scene = template.Scene ?? Game.Scenes.ActiveScene;
            scene?.AddRoot(root);
        }
        foreach (var (orig, copy) in compMap) copy.OnCloned(orig);
        if (root.ActiveInHierarchy) root.AwakeTree();
        Game.MarkDirty();
        return root;
    }

    private static Node CopyTree(Node src, Dictionary<Node, Node> nodeMap, Dictionary<Component, Component> compMap)
    {
        var n = src.ShallowCopy();
        nodeMap[src] = n;
        foreach (var c in src.Components)
        {
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            copy.Awoken = false; copy.Started = false;
            n.AttachClonedComponent(copy);
            compMap[c] = copy;
        }
        foreach (var ch in src.Children) n.AttachClonedChild(CopyTree(ch, nodeMap, compMap));
        return n;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void Remap(Component c, Dictionary<Node, Node> nodeMap, Dictionary<Component, Component> compMap)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                switch (v)
                {
                    case Node n when nodeMap.TryGetValue(n, out var nn): f.SetValue(c, nn); break;
                    case Component k when compMap.TryGetValue(k, out var kk): f.SetValue(c, kk); break;
                    case Node[] arr: f.SetValue(c, arr.Select(x => x != null && nodeMap.TryGetValue(x, out var y) ? y : x).ToArray()); break;
                    case IList list when f.FieldType.IsGenericType && IsRefList(f.FieldType):
                        var copy = (IList)Activator.CreateInstance(f.FieldType)!;
                        foreach (var item in list)
                            copy.Add(item switch
                            {
                                Node n2 when nodeMap.TryGetValue(n2, out var m2) => m2,
                                Component k2 when compMap.TryGetValue(k2, out var q2) => q2,
                                _ => item,
                            });
                        f.SetValue(c, copy);
                        break;
                    case Array arr2 when arr2.GetType().GetElementType() is { } et && typeof(Component).IsAssignableFrom(et):
                        var a = Array.CreateInstance(et, arr2.Length);
                        for (var i = 0; i < arr2.Length; i++)
                        {
                            var item = arr2.GetValue(i);
                            a.SetValue(item is Component k3 && compMap.TryGetValue(k3, out var q3) ? q3 : item, i);
                        }
                        f.SetValue(c, a);
                        break;
                }
            }
        }
    }

    private static bool IsRefList(Type t)
    {
        if (t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        var e = t.GetGenericArguments()[0];
        return e == typeof(Node) || typeof(Component).IsAssignableFrom(e);
    }
}

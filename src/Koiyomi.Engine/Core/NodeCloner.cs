namespace Koiyomi.Engine;

/// <summary>
/// Deep copy of a node subtree; references that point inside the subtree are remapped to the copies.
/// The rule for a component's fields: nodes and components, arrays of them and lists of them, and fields of an
/// interface or object type holding one, are copied with their references remapped; every other field is copied as
/// it is, so a list, dictionary, array of values or other object stays shared between the template and its copies.
/// A component whose copies need one of their own makes it in <see cref="Component.OnCloned"/>.
/// Which fields those are is written at build time for each component type (see <see cref="ComponentTypes"/>).
/// </summary>
internal static class NodeCloner
{
    public static Node Clone(Node template, Node? parent)
    {
        var map = new CloneMap();
        var root = CopyTree(template, map);
        foreach (var copy in map.ComponentCopies.Values) ComponentTypes.Remap(copy, map);
        if (parent != null) root.SetParent(parent);
        else
        {
            var scene = template.Scene ?? Game.Scenes.ActiveScene;
            scene?.AddRoot(root);
        }
        foreach (var (orig, copy) in map.ComponentCopies) copy.OnCloned(orig);
        if (root.ActiveInHierarchy) root.AwakeTree();
        Game.MarkDirty();
        return root;
    }

    private static Node CopyTree(Node src, CloneMap map)
    {
        var n = src.ShallowCopy();
        map.NodeCopies[src] = n;
        foreach (var c in src.Components)
        {
            var copy = c.ShallowCopy();
            n.AttachClonedComponent(copy);
            map.ComponentCopies[c] = copy;
        }
        foreach (var ch in src.Children) n.AttachClonedChild(CopyTree(ch, map));
        return n;
    }
}

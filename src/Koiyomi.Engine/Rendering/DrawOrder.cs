namespace Koiyomi.Engine;

/// <summary>The order in which a node's children are drawn; touch routing walks the same order backwards.</summary>
public static class DrawOrder
{
    /// <summary>Sibling order, or by depth (larger first, so smaller is nearer) where the node sorts by depth.</summary>
    public static IReadOnlyList<Node> Children(Node n)
    {
        if (!n.SortChildrenByDepth) return n.Children;
        return n.Children.Select((c, i) => (c, i)).OrderByDescending(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToArray();
    }
}

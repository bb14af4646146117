namespace Koiyomi.Engine;

/// <summary>A loaded scene: a named list of root nodes.</summary>
public sealed class Scene
{
    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public List<Node> Roots { get; } = new();
    public bool IsLoaded { get; internal set; } = true;

    public Node AddRoot(Node node)
    {
        node.SetParent(null);
        foreach (var s in Game.Scenes.LoadedScenes) s.Roots.Remove(node);
        Roots.Add(node);
        node.SetSceneRecursive(this);
        if (node.ActiveInHierarchy) node.AwakeTree();
        Game.MarkDirty();
        return node;
    }

    /// <summary>Makes a new root node in this scene.</summary>
    public Node CreateRoot(string name) => AddRoot(new Node(name));

    public IEnumerable<Node> AllNodes() => Roots.ToArray().SelectMany(r => r.DescendantsAndSelf());
}

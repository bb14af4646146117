/*
 * Checks two things the engine derives from a component's type: how Node.Instantiate redirects the
 * references a copied component holds, and whether a component goes on wanting frames after its
 * first one. The copy tests fill a Wiring, which has a member for each shape of reference, then
 * compare the copy with its template. The frame tests add small component types that differ in
 * where Update is declared and read WantsFrames before and after a step. Nodes are placed in the
 * persistent scene of the host that each test instance creates, steps once and disposes.
 */
namespace Koiyomi.Engine.Tests.Core;

/// <summary>
/// What the build writes for each component type: which fields of a copy are pointed at the copies, and which
/// components the loop visits every frame.
/// </summary>
public sealed class ComponentTypesTests : IDisposable
{
    private readonly GameHost _host = new(new VirtualClock(), new NullRenderer(), new ScriptedInput());

    public ComponentTypesTests() => _host.Step();

    public void Dispose() => _host.Dispose();

    internal interface IMarker { }

    internal sealed class Marker : Component, IMarker { }

    /// <summary>A base of another type, whose private fields the copy must reach too.</summary>
    internal abstract class WiringBase : Component
    {
        /// <summary>
        /// Private to the base, so code working on Wiring cannot name it directly; the test reaches
        /// it through BaseNode.
        /// </summary>
        private Node? _baseNode;
        public Node? BaseNode { get => _baseNode; set => _baseNode = value; }
    }

    /// <summary>Private, so its registration names it by its runtime name.</summary>
    private sealed class Wiring : WiringBase
    {
        public Node? Child;
        public Node? Outside;
        public Marker? Mark;
        public IMarker? ByInterface;
        public object? ByObject;
        public Node[]? NodeArray;
        public Marker[]? MarkArray;
        public List<Node>? NodeList;
        /// <summary>
        /// Readonly and filled in place, yet the copy must end up with a list of its own: the test
        /// expects the copied mark here and the old mark still in the template's list.
        /// </summary>
        public readonly List<Marker> MarkList = new();
        /// <summary>
        /// Strings cannot point into the tree, so nothing needs redirecting and the copy is
        /// expected to hold this very list.
        /// </summary>
        public List<string> Words = new();
        /// <summary>
        /// Init-only, so its value has to be given in the object initializer, and the copy has to
        /// set the hidden backing field.
        /// </summary>
        public Node? AutoChild { get; init; }
    }

    [Fact]
    public void A_copy_points_every_kind_of_reference_into_the_copied_subtree_and_leaves_the_rest()
    {
        // Stands beside the copied subtree, not in it, so references to it must come through a
        // copy unchanged.
        var outside = Game.Scenes.Persistent.AddRoot(new Node("outside"));
        var root = Game.Scenes.Persistent.AddRoot(new Node("root"));
        var child = root.AddChild(new Node("child"));
        var mark = child.AddComponent<Marker>();
        var w = root.AddComponent(new Wiring { AutoChild = child });
        w.Child = child;
        w.Outside = outside;
        w.Mark = mark;
        w.ByInterface = mark;
        w.ByObject = child;
        // Mixes a node inside the subtree with one outside, so the copy has to decide element by
        // element and keep the order.
        w.NodeArray = [child, outside];
        w.MarkArray = [mark];
        w.NodeList = [child, outside];
        w.MarkList.Add(mark);
        w.Words.Add("shared");
        w.BaseNode = child;

        var copyRoot = Node.Instantiate(root);
        var copyChild = copyRoot.Find("child")!;
        var copyMark = copyChild.GetComponent<Marker>()!;
        var c = copyRoot.GetComponent<Wiring>()!;

        Assert.Same(copyChild, c.Child);
        Assert.Same(outside, c.Outside);
        Assert.Same(copyMark, c.Mark);
        // The declared type is only an interface, and ByObject's is plain object, so what matters
        // is the object held and not the type of the field.
        Assert.Same(copyMark, c.ByInterface);
        Assert.Same(copyChild, c.ByObject);
        Assert.Equal([copyChild, outside], c.NodeArray);
        Assert.Equal([copyMark], c.MarkArray);
        Assert.Equal([copyChild, outside], c.NodeList);
        Assert.Equal([copyMark], c.MarkList);
        Assert.Same(copyChild, c.BaseNode);
        Assert.Same(copyChild, c.AutoChild);
        // The template keeps its own arrays and lists; a list of values is shared, as the rule says.
        Assert.Equal([child, outside], w.NodeArray);
        Assert.Equal([mark], w.MarkList);
        Assert.NotSame(w.NodeList, c.NodeList);
        Assert.Same(w.Words, c.Words);
    }

    [Fact]
    public void Empty_references_stay_empty_in_a_copy()
    {
        var root = Game.Scenes.Persistent.AddRoot(new Node("root"));
        // Nothing is assigned, so the references are null and MarkList is empty; the copy must
        // accept both and invent nothing.
        root.AddComponent<Wiring>();
        var c = Node.Instantiate(root).GetComponent<Wiring>()!;
        Assert.Null(c.Child);
        Assert.Null(c.NodeArray);
        Assert.Null(c.NodeList);
        Assert.Empty(c.MarkList);
    }

    private sealed class Still : Component { }
    private sealed class Moving : Component { protected internal override void Update() { } }
    private class MovingBase : Component { protected internal override void Update() { } }
    private sealed class MovesByBase : MovingBase { }
    /// <summary>
    /// The type argument is the deriving class itself, so the base of StillSingle is the
    /// constructed type Single&lt;StillSingle&gt;. The search for an Update has to pass through
    /// such a base as well.
    /// </summary>
    private abstract class Single<T> : Component where T : Single<T> { }
    private sealed class StillSingle : Single<StillSingle> { }
    private abstract class MovingSingle<T> : Component where T : MovingSingle<T> { protected internal override void Update() { } }
    private sealed class MovesBySingle : MovingSingle<MovesBySingle> { }

    /// <summary>
    /// Each row gives a label that also names the node, a way to add the component, and whether it
    /// should still want frames after one step.
    /// </summary>
    public static TheoryData<string, Func<Node, Component>, bool> FrameCases => new()
    {
        { "no Update", n => n.AddComponent<Still>(), false },
        { "its own Update", n => n.AddComponent<Moving>(), true },
        { "a base's Update", n => n.AddComponent<MovesByBase>(), true },
        { "a generic base without Update", n => n.AddComponent<StillSingle>(), false },
        { "a generic base's Update", n => n.AddComponent<MovesBySingle>(), true },
        { "an engine component without Update", n => n.AddComponent<Image>(), false },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void Only_a_component_with_an_Update_is_visited_each_frame_once_started(string what, Func<Node, Component> add, bool visited)
    {
        var c = add(Game.Scenes.Persistent.AddRoot(new Node(what)));
        // A fresh component wants frames whatever its type, because it has yet to be started; the
        // step below does that, and only then may one without an Update drop out.
        Assert.True(c.WantsFrames);
        _host.Step();
        Assert.Equal(visited, c.WantsFrames);
    }
}

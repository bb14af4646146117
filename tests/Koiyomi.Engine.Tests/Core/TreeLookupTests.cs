/*
 * Checks that Game.Scenes finds nodes by name, tag and type exactly as the tree stands at that
 * moment, and in the order a walk meets them. The constructor loads an empty scene "Main", and
 * each test builds its own small tree there or leaves nodes loose on purpose, since nodes outside
 * the tree must not be found. A second group changes the tree while AllNodes is being enumerated
 * and expects a refusal. The last group uses components that alter the tree from their own Awake
 * or OnDestroy while it is being woken or torn down.
 */
namespace Koiyomi.Engine.Tests.Core;

/// <summary>Lookups by name, tag and type follow the tree as it changes; the tree refuses changes while it is walked.</summary>
public sealed class TreeLookupTests : IDisposable
{
    private readonly GameHost _host = new(new VirtualClock(), new NullRenderer(), new ScriptedInput());
    private readonly Scene _scene;

    public TreeLookupTests()
    {
        // Builds nothing, so a test starts without nodes, and loading "Main" again replaces the
        // scene with an empty one.
        _host.Scenes.Register("Main", _ => { });
        _scene = _host.Scenes.LoadNow("Main");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component { }
    private sealed class OtherProbe : Component, IMarker { }
    private interface IMarker { }

    /// <summary>A change to a node "it" under a root "root", and whether "it" is still found by name, tag and type.</summary>
    public static TheoryData<string, Action<Node, Node>, bool> Changes => new()
    {
        { "left as it is", (_, _) => { }, true },
        { "taken off its parent", (it, _) => it.SetParent(null), false },
        { "destroyed", (it, _) => it.Destroy(), false },
        { "its parent destroyed", (_, root) => root.Destroy(), false },
        { "moved under a node outside the tree", (it, _) => it.SetParent(new Node("loose")), false },
        { "taken off, then put back", (it, root) => { it.SetParent(null); it.SetParent(root); }, true },
        { "made a root of the scene", (it, _) => it.Scene!.AddRoot(it), true },
        { "kept alive, then the scene replaced", (it, _) => { Game.Scenes.DontDestroyOnLoad(it); Game.Scenes.LoadNow("Main"); }, true },
        { "the scene replaced", (_, _) => Game.Scenes.LoadNow("Main"), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_node_is_found_while_it_is_in_the_tree_and_not_after_it_left(string change, Action<Node, Node> apply, bool found)
    {
        var root = _scene.CreateRoot("root");
        var it = root.AddChild(new Node("it") { Tag = "Mark" });
        it.AddComponent<Probe>();

        apply(it, root);

        // One lookup of each kind, gathered as nodes; the type lookup finds a component, so its
        // node is taken, or null when there is none.
        var seen = (Game.Scenes.Find("it"), Game.Scenes.FindIncludingInactive("it"), Game.Scenes.FindWithTag("Mark"), Game.Scenes.FindObjectOfType<Probe>()?.Node);
        var expected = found ? it : null;
        // The tuples are compared pair by pair, so a single lookup that disagrees fails the case,
        // and the message names the change.
        Assert.True((expected, expected, expected, expected) == seen, change);
    }

    [Fact]
    public void A_new_name_tag_or_component_is_found_at_once_and_the_old_name_and_tag_no_more()
    {
        // Name and tag are set and then replaced while the node is already in the tree, so the
        // lookups have to follow both changes and forget the old values.
        var it = _scene.CreateRoot("before");
        it.Tag = "Old";
        it.Name = "after";
        it.Tag = "New";
        it.AddComponent<OtherProbe>();

        Assert.Null(Game.Scenes.Find("before"));
        Assert.Null(Game.Scenes.FindWithTag("Old"));
        Assert.Same(it, Game.Scenes.Find("after"));
        Assert.Same(it, Game.Scenes.FindWithTag("New"));
        // A component is found as each of the types it is.
        Assert.Same(it, Game.Scenes.FindObjectOfType<OtherProbe>()?.Node);
        // The interface has no Node of its own, hence the cast back to Component.
        Assert.Same(it, (Game.Scenes.FindObjectOfType<IMarker>() as Component)?.Node);
        Assert.Same(it, Game.Scenes.FindObjectOfType<Component>()?.Node);
    }

    [Fact]
    public void The_first_found_is_the_first_a_walk_meets_whatever_the_order_nodes_came_in()
    {
        var a = _scene.CreateRoot("a");
        var b = _scene.CreateRoot("b");
        // Tag and component are given while the node is still loose, so they must become findable
        // as it enters the tree.
        var late = new Node("x") { Tag = "T" };
        var early = new Node("x") { Tag = "T" };
        late.AddComponent<Probe>();
        early.AddComponent<Probe>();
        // "late" enters the tree first but under the second root, so order of arrival and order of
        // the walk disagree.
        b.AddChild(late);
        a.AddChild(early);
        var hidden = new Node("x") { Tag = "T" };
        hidden.SetActive(false);
        a.AddChild(hidden);
        // Index 0 puts it ahead of "early", so a lookup that skips inactive nodes and one that
        // includes them must give different answers.
        hidden.SetParent(a, 0);
        var kept = Game.Scenes.Persistent.CreateRoot("x");
        kept.Tag = "T";

        Assert.Same(early, Game.Scenes.Find("x"));
        Assert.Same(hidden, Game.Scenes.FindIncludingInactive("x"));
        // The hidden node is left out, and the persistent scene comes after the loaded one, so
        // "kept" is last though it matches as well.
        Assert.Equal(new[] { early, late, kept }, Game.Scenes.FindAllWithTag("T"));
        Assert.Same(early, Game.Scenes.FindObjectOfType<Probe>()?.Node);

        // A node's own components come before those below it.
        a.AddComponent<Probe>();
        // The component added last is now the first found, because its node stands above "early"
        // in the walk.
        Assert.Same(a, Game.Scenes.FindObjectOfType<Probe>()?.Node);
        Assert.Equal(new[] { a, early, late }, Game.Scenes.FindObjectsOfType<Probe>().Select(p => p.Node));

        // Moves "early" behind "hidden" and then removes both with their parent, which leaves
        // "late" as the first "x", ahead of the persistent one.
        early.SetAsLastSibling();
        a.Destroy();
        Assert.Same(late, Game.Scenes.Find("x"));
    }

    [Fact]
    public void A_copy_is_found_once_it_is_placed_and_its_template_outside_the_tree_never()
    {
        var template = new Node("card") { Tag = "Card" };
        template.AddChild(new Node("label"));
        // The template was never given a place in the tree, so its tag is unknown to the lookup.
        Assert.Null(Game.Scenes.FindWithTag("Card"));

        var root = _scene.CreateRoot("root");
        var copy = Node.Instantiate(template, root);

        Assert.Same(copy, Game.Scenes.FindWithTag("Card"));
        // The nodes below the copy are entered along with it, not only its top.
        Assert.Same(copy.Find("label"), Game.Scenes.Find("label"));
    }

    /// <summary>Changes that a walk of the tree refuses, each made while a walk of "root" is at its first child.</summary>
    public static TheoryData<string, Action<Node, Node>> WalkedChanges => new()
    {
        { "adding a child", (root, _) => root.AddChild(new Node("new")) },
        { "destroying a child", (_, child) => child.Destroy() },
        { "moving a child away", (_, child) => child.SetParent(null) },
        { "reordering the children", (_, child) => child.SetAsLastSibling() },
        { "adding a root", (root, _) => root.Scene!.CreateRoot("new root") },
        { "destroying a root", (root, _) => root.Destroy() },
    };

    [Theory]
    [MemberData(nameof(WalkedChanges))]
    public void A_change_during_a_walk_is_refused_and_leaves_the_tree_as_it_was(string change, Action<Node, Node> apply)
    {
        var root = _scene.CreateRoot("root");
        var first = root.AddChild(new Node("first"));
        root.AddChild(new Node("second"));

        var met = new List<string>();
        foreach (var n in _scene.AllNodes())
        {
            met.Add(n.Name);
            // The change is tried once, with the walk standing on the first child, and the same
            // enumeration then goes on to the second.
            if (n == first) Assert.Throws<InvalidOperationException>(() => apply(root, first));
        }

        // The full list of names shows that the refused change neither ended the walk nor made it
        // skip or repeat a node.
        Assert.True(new[] { "root", "first", "second" }.SequenceEqual(met), change);
        Assert.Equal(new[] { "first", "second" }, root.Children.Select(c => c.Name));
        Assert.Equal(new[] { root }, _scene.Roots);
        Assert.False(first.IsDestroyed, change);
        // Once the walk is over the same change is made.
        apply(root, first);
    }

    private sealed class TakesSiblingAlong : Component
    {
        public Node? Sibling;
        /// <summary>
        /// Destroys another node in the middle of this one's destruction; with no sibling set it
        /// does nothing.
        /// </summary>
        protected internal override void OnDestroy() => Sibling?.Destroy();
    }

    private sealed class GrowsAChild : Component
    {
        /// <summary>
        /// Adds to the tree from within a waking, on the node that is being woken.
        /// </summary>
        protected internal override void Awake() => Node.AddChild(new Node("grown"));
    }

    private sealed class OnlyOne : Component
    {
        /// <summary>
        /// Static, so it counts over all instances and is not reset with the host; a test has to
        /// set it to zero before it counts.
        /// </summary>
        public static int Woken;
        protected internal override void Awake()
        {
            Woken++;
            // The count includes this node itself, so the first manager sees 1 and stays, while a
            // later one sees 2 and removes itself.
            if (Game.Scenes.FindAllWithTag("Manager").Length > 1) Node.Destroy();
        }
    }

    private sealed class AddsASibling : Component
    {
        /// <summary>
        /// Needs a parent. The new sibling carries a component that must wake too, though it was
        /// not there when the waking began.
        /// </summary>
        protected internal override void Awake() => Node.Parent!.AddChild(new Node("sibling")).AddComponent<GrowsAChild>();
    }

    [Fact]
    public void Destroying_children_that_destroy_their_siblings_ends_with_all_of_them_gone()
    {
        var root = _scene.CreateRoot("root");
        var kids = Enumerable.Range(0, 4).Select(i => root.AddChild(new Node("kid" + i))).ToArray();
        // From the front, kid0 takes kid2 along and kid1 then asks for the kid0 already gone; from
        // the back, kid1 takes kid0, which asks for the kid2 already gone. Either way children
        // vanish ahead of the sweep and one is destroyed twice.
        kids[0].AddComponent(new TakesSiblingAlong { Sibling = kids[2] });
        kids[1].AddComponent(new TakesSiblingAlong { Sibling = kids[0] });

        root.DestroyChildren();

        Assert.Empty(root.Children);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Null(Game.Scenes.Find("kid3"));
        // The right end state is not enough: no error may have been logged on the way.
        Assert.DoesNotContain(Log.Memory.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_awake_may_give_its_own_node_children_as_the_tree_wakes()
    {
        var template = new Node("holder");
        // The template is loose, so its components must not wake yet. If they did, it would have a
        // "grown" child already and its copies would get two.
        template.AddChild(new Node("a")).AddComponent<GrowsAChild>();
        template.AddChild(new Node("b")).AddComponent<GrowsAChild>();

        var placed = Node.Instantiate(template, _scene.CreateRoot("root"));

        // Single throws unless there is exactly one child, so an Awake that was missed or ran
        // twice fails here.
        Assert.Equal(new[] { "grown", "grown" }, placed.Children.Select(c => c.Children.Single().Name));
        Assert.DoesNotContain(Log.Memory.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_awake_may_destroy_its_own_node_or_add_a_sibling_and_every_other_node_still_wakes_once()
    {
        _scene.CreateRoot("first manager").Tag = "Manager";
        // This root is in the tree already and is the only manager, so its waking leaves it in
        // place.
        _scene.Roots[0].AddComponent<OnlyOne>();
        var template = new Node("holder");
        template.AddChild(new Node("duplicate manager") { Tag = "Manager" }).AddComponent<OnlyOne>();
        template.AddChild(new Node("maker")).AddComponent<AddsASibling>();
        template.AddChild(new Node("last")).AddComponent<GrowsAChild>();
        // Set after the first manager's component was added, so the 1 expected below stands for
        // the duplicate alone.
        OnlyOne.Woken = 0;

        var placed = Node.Instantiate(template, _scene.CreateRoot("root"));

        // The duplicate has removed itself, and the sibling made by "maker" was added at the end,
        // behind "last".
        Assert.Equal(new[] { "maker", "last", "sibling" }, placed.Children.Select(c => c.Name));
        Assert.Equal(1, OnlyOne.Woken);
        // "maker" is skipped because it gets no child. "last" must wake although a node before it
        // vanished, and "sibling" although it came during the waking.
        Assert.Equal(new[] { "grown", "grown" }, placed.Children.Skip(1).Select(c => c.Children.Single().Name));
        Assert.DoesNotContain(Log.Memory.Lines, l => l.Level == LogLevel.Error);
    }
}

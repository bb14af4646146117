using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A scene object: name, tag, active flag, parent and ordered children, a transform and a UI rectangle.
/// Positions are in canvas units with y pointing up; the local origin is the parent's pivot.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // More than zero while a walk goes through the children: adding, moving or taking one away then is refused.
    private int _walks;

    public Node(string name = "Node") { _name = name; }

    private string _name;
    public string Name
    {
        get => _name;
        set { if (_name == value) return; var old = _name; _name = value; Tree?.Registry.Renamed(this, old); }
    }

    private string _tag = "Untagged";
    public string Tag
    {
        get => _tag;
        set { if (_tag == value) return; var old = _tag; _tag = value; Tree?.Registry.Retagged(this, old); }
    }

    /// <summary>The scenes whose tree holds this node, or none while it is outside (a template not placed, taken off, destroyed).</summary>
    internal SceneManager? Tree { get; private set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether this node is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsSelfOrUnder(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Children are drawn by depth (larger first, so smaller is nearer) instead of sibling order.</summary>
    public bool SortChildrenByDepth { get; set; }

    // --- rectangle -------------------------------------------------------------------------
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Game.MarkDirty(); } }
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Game.MarkDirty(); } }
    private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Game.MarkDirty(); } }
    private Vector2 _anchoredPosition;
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Game.MarkDirty(); } }
    private Vector2 _sizeDelta = new(100, 100);
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Game.MarkDirty(); } }
    private float _z;
    public float Z { get => _z; set { if (_z == value) return; _z = value; Game.MarkDirty(); } }

    // --- transform -------------------------------------------------------------------------
    private Vector3 _localScale = Vector3.One;
    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Game.MarkDirty(); } }
    /// <summary>Rotation about the view axis, degrees, counter-clockwise.</summary>
    private float _localRotation;
    public float LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; Game.MarkDirty(); } }
    /// <summary>Sprite sorting depth inside a layer; smaller is nearer to the viewer.</summary>
    private float _depth;
    public float Depth { get => _depth; set { if (_depth == value) return; _depth = value; Game.MarkDirty(); } }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed ancestor is enough to make the whole branch below it
            // inactive.
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Set before the check below, since ActiveInHierarchy reads this flag; under an inactive
        // ancestor nothing wakes until that ancestor is activated.
        _activeSelf = active;
        if (active && ActiveInHierarchy) AwakeTree();
        Game.MarkDirty();
    }

    // --- geometry ----------------------------------------------------------------------------

    /// <summary>The size of the parent rectangle (the canvas for a root).</summary>
    public Vector2 ParentSize => Parent?.Size ?? Canvas.Size;
    private Vector2 ParentPivot => Parent?.Pivot ?? new Vector2(0.5f, 0.5f);

    public Vector2 Size
    {
        // With equal anchors the size is just SizeDelta; with anchors apart SizeDelta is added to
        // the span between them. Anchors 0 and 1 in a parent 800 wide with a SizeDelta of -20 give
        // 780.
        get => SizeDelta + (AnchorMax - AnchorMin) * ParentSize;
        // Solves the getter's sum for SizeDelta under the present anchors and parent size, so set
        // the anchors first: changing them later changes the size.
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    /// <summary>Where the anchored position is measured from, relative to the parent's pivot.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            // The pivot picks a point between the two anchors. In a parent 800 wide with its pivot
            // at 0.5, the left edge is at -400; anchors 0 and 1 with a pivot of 0.5 give 0, and
            // both anchors at 1 give 400.
            var ps = ParentSize;
            var parentMin = -ParentPivot * ps;
            var aMin = parentMin + AnchorMin * ps;
            var aMax = parentMin + AnchorMax * ps;
            return Vector2.Lerp(aMin, aMax, Pivot);
        }
    }

    public Vector3 LocalPosition
    {
        get { var p = AnchorReference + AnchoredPosition; return new Vector3(p, Z); }
        // Stores the position as an offset from the anchor reference, so a later change of
        // anchors, pivot or parent size moves the node although AnchoredPosition stays the same.
        set { AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; Z = value.Z; }
    }

    /// <summary>This node's rectangle in its own local space.</summary>
    public RectF LocalRect
    {
        // The pivot is the origin here: a width of 100 with a pivot of 0.25 runs from -25 to 75.
        get { var s = Size; return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y); }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var lp = LocalPosition;
            // Vectors multiply from the left, so the leftmost step applies first: scale, then
            // rotation about the pivot, then the move. Another order would scale or turn the
            // offset as well.
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                 * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        }
    }

    /// <summary>Local to canvas (y up, origin at the canvas centre).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            // Each ancestor's matrix goes on the right, nearest first, so a point leaves this
            // node's space and climbs one parent at a time to the canvas.
            for (var n = Parent; n != null; n = n.Parent) m *= n.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>The corners of the rectangle on the canvas: bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2[] WorldCorners()
    {
        // Each corner is transformed on its own, so a rotated node gives its true corners and not
        // an upright box.
        var r = LocalRect; var m = WorldMatrix;
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.Right, r.Y), m),
            Vector2.Transform(new Vector2(r.Right, r.Top), m),
            Vector2.Transform(new Vector2(r.X, r.Top), m),
        };
    }

    /// <summary>The upright box around the rectangle on the canvas.</summary>
    public RectF CanvasBounds()
    {
        // Takes the extremes of all four corners, because after a rotation or a negative scale any
        // of them may be the outermost. A 100 by 100 square turned by 45 degrees gives a box about
        // 141 wide.
        var c = WorldCorners();
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        // A scale of zero on this node or an ancestor leaves no inverse, and such a node contains
        // no point.
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        // Testing in local space lets a plain rectangle check work for rotated and scaled nodes.
        var p = Vector2.Transform(canvasPoint, inv);
        return LocalRect.Contains(p);
    }

    // --- hierarchy ---------------------------------------------------------------------------

    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == this) return;
        Parent?.RefuseWhileWalked();
        parent?.RefuseWhileWalked();
        // A root that gets a parent is a root no longer; else it would be drawn and found twice.
        if (Parent == null) Scene?.RemoveRoot(this);
        Parent?._children.Remove(this);
        if (parent == null)
        {
            Parent = null;
            if (Tree != null) ExitTree();
            return;
        }
        Parent = parent;
        if (index < 0 || index > parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        SetSceneRecursive(parent.Scene);
        if (Tree != parent.Tree)
        {
            if (Tree != null) ExitTree();
            if (parent.Tree != null) EnterTree(parent.Tree);
        }
        else Tree?.Registry.TreeChanged();
        if (ActiveInHierarchy) AwakeTree();
        Game.MarkDirty();
    }

    public Node AddChild(Node child) { child.SetParent(this); return child; }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.RefuseWhileWalked();
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Tree?.Registry.TreeChanged();
        Game.MarkDirty();
    }

    internal void EnterTree(SceneManager tree)
    {
        Tree = tree;
        tree.Registry.Enter(this);
        foreach (var c in _children) c.EnterTree(tree);
    }

    internal void ExitTree()
    {
        Tree?.Registry.Exit(this);
        Tree = null;
        foreach (var c in _children) if (c.Tree != null) c.ExitTree();
    }

    private void RefuseWhileWalked()
    {
        if (_walks > 0)
            throw new InvalidOperationException($"the children of {Name} are being walked: change them after the walk");
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public Node? FindChild(string name)
    {
        // Looks at direct children only, inactive ones included; the first of several with the
        // same name wins.
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Window/Name").</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
        {
            // There is no going back: if two children are called "Window", only the first is
            // searched for the rest of the path. An empty part matches only a child with an empty
            // name.
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>This node and all below it, each before its children. Their children may not change while this is walked.</summary>
    public IEnumerable<Node> DescendantsAndSelf()
    {
        yield return this;
        _walks++;
        try
        {
            for (var i = 0; i < _children.Count; i++)
                foreach (var d in _children[i].DescendantsAndSelf()) yield return d;
        }
        finally { _walks--; }
    }

    // --- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made with its settings and gives it back as what it is.</summary>
    public T AddComponent<T>(T c) where T : Component => (T)AddComponent((Component)c);

    public Component AddComponent(Component c)
    {
        c.Node = this;
        _components.Add(c);
        Tree?.Registry.Enter(c);
        if (ActiveInHierarchy && Scene != null) AwakeComponent(c);
        Game.MarkDirty();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are tried in the order they were added, and T may be an interface.
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in DescendantsAndSelf())
        {
            // The walk starts with this node itself, which is skipped too when inactive.
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this node and, unlike the search in children, takes inactive nodes as well.
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void AwakeTree()
    {
        if (Scene == null) return;
        // An Awake may add components and children to its own node: they are met by the index, or were woken as added.
        for (var i = 0; i < _components.Count; i++) AwakeComponent(_components[i]);
        // Waking is the one walk that lets its nodes change the tree: an Awake that finds its node a duplicate
        // destroys it, another adds a sibling. When the child just woken is no longer where it was, the walk starts
        // over; what is awake already is passed by.
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._activeSelf) child.AwakeTree();
            if (i >= _children.Count || !ReferenceEquals(_children[i], child)) i = -1;
        }
    }

    private static void AwakeComponent(Component c)
    {
        if (c.Awoken) return;
        // Marked before the call, so an Awake that leads back here does not run twice, and one
        // that throws is logged and not tried again.
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.Awake failed: {e}"); }
    }

    // --- destruction -------------------------------------------------------------------------

    /// <summary>Removes the node and its children from the scene at once; a destroyed node counts as none.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Refused before anything is undone, so that a refused destroy leaves the node whole.
        if (Parent != null) Parent.RefuseWhileWalked();
        else Scene?.RefuseWhileWalked();
        DestroyChildren();
        IsDestroyed = true;
        if (Tree != null) ExitTree();
        for (var i = 0; i < _components.Count; i++)
        {
            var comp = _components[i];
            if (!comp.Awoken) continue;
            try { comp.OnDestroy(); }
            catch (Exception e) { Log.Error($"{comp.GetType().Name}.OnDestroy failed: {e}"); }
        }
        Game.OnNodeDestroyed(this);
        if (Parent != null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
        Game.MarkDirty();
    }

    public static bool Alive(Node? n) => n != null && !n.IsDestroyed;

    /// <summary>Destroys the children in their order; what their OnDestroy does to their siblings is taken as it comes.</summary>
    public void DestroyChildren()
    {
        RefuseWhileWalked();
        DestroyInOrder(_children);
    }

    /// <summary>Destroys the nodes of a list, each of which takes itself off it, first to last.</summary>
    internal static void DestroyInOrder(List<Node> nodes)
    {
        while (nodes.Count > 0)
        {
            var n = nodes[0];
            n.Destroy();
            // A node destroyed already but left behind must not hold the loop.
            if (nodes.Count > 0 && nodes[0] == n) nodes.RemoveAt(0);
        }
    }

    // --- copying -----------------------------------------------------------------------------

    /// <summary>Deep copy of a template, placed under <paramref name="parent"/> (or as a root of the template's scene).</summary>
    public static Node Instantiate(Node template, Node? parent = null) => NodeCloner.Clone(template, parent);

    internal Node ShallowCopy()
    {
        // Copies the node's own values without parent, scene, children or components. The active
        // flag is written to the field, past SetActive.
        var n = new Node(Name)
        {
            Tag = Tag, _activeSelf = _activeSelf, SortChildrenByDepth = SortChildrenByDepth,
            AnchorMin = AnchorMin, AnchorMax = AnchorMax, Pivot = Pivot, AnchoredPosition = AnchoredPosition,
            SizeDelta = SizeDelta, Z = Z, LocalScale = LocalScale, LocalRotation = LocalRotation, Depth = Depth,
        };
        return n;
    }

    /// <summary>
    /// Unlike AddComponent and SetParent, these two only link: they wake nothing, and the child's
    /// scene is left as it is.
    /// </summary>
    internal void AttachClonedComponent(Component c) { c.Node = this; _components.Add(c); }
    internal void AttachClonedChild(Node c) { c.Parent = this; _children.Add(c); }

    // --- convenience for layout code ------------------------------------------------------------

    /// <summary>Stretch to fill the parent, with optional insets (left, bottom, right, top).</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        // Insets of 10 left and 30 right in a parent 800 wide give a SizeDelta of -40, so a width
        // of 760, and a shift of -10: the node runs from -390 to 370 around the parent's centre.
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Centre-anchored rectangle of the given size at the given position.</summary>
    public Node Place(float x, float y, float w, float h)
    {
        // Equal anchors make SizeDelta the size itself, and the position counts from the centre of
        // the parent's rectangle, wherever the parent's pivot is.
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(w, h);
        return this;
    }

    public override string ToString() => $"Node({Name})";
}

/// <summary>
/// A rectangle given by its lower left corner, with y pointing up, so Top is the larger y. Contains
/// counts points on the edges as inside; with a negative width or height it holds none.
/// </summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Top => Y + H;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
}

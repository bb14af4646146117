namespace Koiyomi.Engine;

/// <summary>
/// Walks the loaded scenes in load order (then the kept-alive nodes) and draws every shown node's
/// drawables, children after their parent, in sibling order or by depth where the parent sorts by depth.
/// For a renderer that keeps its canvas, the frame is written down first and compared with the last one,
/// and only what changed is drawn.
/// </summary>
public sealed class SceneDrawer
{
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Drawn over every scene, in this order (the keyboard's focus ring).</summary>
    public List<IDrawable> Overlays { get; } = new();

    // The frame drawn last and a spare list for the next, so that writing frames down allocates nothing new.
    private DrawList? _last, _spare;

    /// <summary>The canvas pixels the last frame changed (a whole frame: all of them); for figures and tests.</summary>
    public long ChangedPixels { get; private set; }

    public void Draw(IRenderer renderer, SceneManager scenes)
    {
        if (renderer is IRetainedRenderer retained)
        {
            var frame = _spare ?? new DrawList();
            frame.LayersAvailable = retained.LayersAvailable;
            Walk(frame, scenes);
            var damage = frame.Damage(retained.KeepsCanvas ? _last : null, out var fading);
            ChangedPixels = damage.Area;
            retained.DrawFrame(frame, damage, fading);
            _spare = _last;
            _last = frame;
            return;
        }
        Walk(renderer, scenes);
    }

    private void Walk(IRenderer renderer, SceneManager scenes)
    {
        var ctx = new DrawContext(renderer);
        renderer.BeginFrame(ClearColor);
        foreach (var root in scenes.LiveRoots())
            DrawNode(root, ctx);
        foreach (var o in Overlays)
        {
            try { o.Draw(new DrawContext(renderer)); } catch (Exception e) { Log.Error($"{o.GetType().Name}.Draw failed: {e.Message}"); }
        }
        renderer.EndFrame();
    }

    private static void DrawNode(Node n, DrawContext ctx)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<FlatGroup>() is { Enabled: true } flat && ctx.Renderer is ILayerRenderer layers)
        {
            var opacity = Math.Clamp(flat.Opacity, 0f, 1f);
            if (opacity <= 0f) return;
            if (opacity < 1f && layers.BeginLayer(DrawnArea(n)))
            {
                // Inside the layer the parts draw as if the group were opaque; the group's and the outer groups'
                // opacity is laid on the layer once.
                var (outer, outerLayer) = (ctx.GroupAlpha, ctx.LayerOpacity);
                ctx.GroupAlpha = 1f;
                ctx.LayerOpacity = opacity;
                try { DrawParts(n, ctx); }
                finally
                {
                    (ctx.GroupAlpha, ctx.LayerOpacity) = (outer, outerLayer);
                    layers.EndLayer(opacity * outer / outerLayer);
                }
                return;
            }
        }
        DrawParts(n, ctx);
    }

    private static readonly RectF WholeCanvas = new(-Canvas.Width / 2, -Canvas.Height / 2, Canvas.Width, Canvas.Height);

    /// <summary>What the shown drawables under a node cover; the whole canvas when one of them cannot tell.</summary>
    private static RectF DrawnArea(Node n)
    {
        RectF? area = null;
        foreach (var d in n.DescendantsAndSelf())
        {
            if (!d.ActiveInHierarchy) continue;
            foreach (var c in d.Components)
            {
                if (!c.Enabled || c is not IDrawable) continue;
                if (c is not IDrawBounds b) return WholeCanvas;
                if (b.CanvasBounds() is not { } r) continue;
                area = area is { } a ? Union(a, r) : r;
            }
        }
        return area is { } found ? RaylibRenderer.Intersect(found, WholeCanvas) : new RectF(0, 0, 0, 0);
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x0 = MathF.Min(a.X, b.X); var y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Top, b.Top) - y0);
    }

    private static void DrawParts(Node n, DrawContext ctx)
    {
        var saved = ctx.GroupAlpha;
        var clip = false;
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is IGroupAlpha g) ctx.GroupAlpha *= g.Alpha;
        }
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is IClipper clipper && clipper.ClipsChildren)
            {
                var r = clipper.ClipRect();
                ctx.Renderer.PushClip(r);
                ctx.Clips.Push(ctx.Clips.Count > 0 ? Intersection(ctx.Clips.Peek(), r) : r);
                clip = true;
            }
            if (c is IDrawable d)
            {
                try { d.Draw(ctx); } catch (Exception e) { Log.Error($"{c.GetType().Name}.Draw failed: {e.Message}"); }
            }
        }
        // By index: a drawable that adds or removes a node must not break the walk.
        var children = DrawOrder.Children(n);
        var cull = ctx.Clips.Count > 0 && n.GetComponent<CullOutsideClip>() is { Enabled: true };
        for (var i = 0; i < children.Count; i++)
        {
            if (cull && !Overlaps(children[i], ctx.Clips.Peek())) continue;
            DrawNode(children[i], ctx);
        }
        if (clip)
        {
            ctx.Renderer.PopClip();
            ctx.Clips.Pop();
        }
        ctx.GroupAlpha = saved;
    }

    private static RectF Intersection(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Y + a.H, b.Y + b.H);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Overlaps(Node n, RectF clip)
    {
        var c = n.WorldCorners();
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return x1 >= clip.X && x0 <= clip.Right && y1 >= clip.Y && y0 <= clip.Y + clip.H;
    }
}

/// <summary>
/// Marks a node whose children each lie inside their own rectangle, such as the rows of a scrolling list: inside a
/// clipping parent, the children wholly outside the clip are not drawn at all.
/// </summary>
public sealed class CullOutsideClip : Component
{
}

/// <summary>A component that fades everything under its node (a UI group).</summary>
public interface IGroupAlpha { float Alpha { get; } }

/// <summary>A component that clips what its node's children draw to a canvas rectangle.</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
    RectF ClipRect();
}

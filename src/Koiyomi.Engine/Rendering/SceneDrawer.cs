namespace Koiyomi.Engine;

/// <summary>
/// Walks the loaded scenes in load order (then the kept-alive nodes) and draws every shown node's
/// drawables, children after their parent, in sibling order or by depth where the parent sorts by depth.
/// </summary>
public sealed class SceneDrawer
{
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Drawn over every scene, in this order (the keyboard's focus ring).</summary>
    public List<IDrawable> Overlays { get; } = new();

    public void Draw(IRenderer renderer, SceneManager scenes)
    {
        var ctx = new DrawContext(renderer);
        renderer.BeginFrame(ClearColor);
        foreach (var scene in scenes.LiveScenes().ToArray())
            foreach (var root in scene.Roots.ToArray())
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
            if (opacity < 1f && layers.BeginLayer())
            {
                // Inside the layer the parts draw as if the group were opaque; the group's and the outer groups'
                // opacity is laid on the layer once.
                var outer = ctx.GroupAlpha;
                ctx.GroupAlpha = 1f / opacity;
                try { DrawParts(n, ctx); }
                finally
                {
                    ctx.GroupAlpha = outer;
                    layers.EndLayer(opacity * outer);
                }
                return;
            }
        }
        DrawParts(n, ctx);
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
            if (c is IClipper clipper && clipper.ClipsChildren) { ctx.Renderer.PushClip(clipper.ClipRect()); clip = true; }
            if (c is IDrawable d)
            {
                try { d.Draw(ctx); } catch (Exception e) { Log.Error($"{c.GetType().Name}.Draw failed: {e.Message}"); }
            }
        }
        // By index: a drawable that adds or removes a node must not break the walk.
        var children = DrawOrder.Children(n);
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], ctx);
        if (clip) ctx.Renderer.PopClip();
        ctx.GroupAlpha = saved;
    }
}

/// <summary>A component that fades everything under its node (a UI group).</summary>
public interface IGroupAlpha { float Alpha { get; } }

/// <summary>A component that clips what its node's children draw to a canvas rectangle.</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
    RectF ClipRect();
}

using System.Numerics;

namespace Koiyomi.Engine;

public enum HorizontalAlign { Left, Center, Right }

/// <summary>
/// Stacks the shown children top to bottom, each as tall as it prefers (<see cref="ILayoutElement"/>,
/// else its current height), with spacing and padding. Children are anchored to the top-left corner.
/// With <see cref="FitHeight"/> the node grows or shrinks to hold them (a scroll view's content).
/// </summary>
public sealed class VerticalLayout : Component, ILayoutElement
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public HorizontalAlign ChildAlignment { get; set; } = HorizontalAlign.Center;
    /// <summary>Stretch children to the inner width; otherwise they keep their own width.</summary>
    public bool ControlChildWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    private static IEnumerable<Node> Laid(Node n) =>
        n.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true });

    private static float ChildHeight(Node c, float width)
    {
        foreach (var comp in c.Components)
            if (comp.Enabled && comp is ILayoutElement le) return le.PreferredHeight(width);
        return c.Size.Y;
    }

    public float PreferredHeight(float width)
    {
        var inner = width - PaddingLeft - PaddingRight;
        var children = Laid(Node).ToList();
        var h = PaddingTop + PaddingBottom + Spacing * Math.Max(0, children.Count - 1);
        foreach (var c in children) h += ChildHeight(c, ControlChildWidth ? inner : c.Size.X);
        return h;
    }

    /// <summary>Places the children now; runs every frame by itself.</summary>
    public void LayoutNow()
    {
        var width = Node.Size.X;
        var inner = width - PaddingLeft - PaddingRight;
        if (FitHeight)
        {
            var want = PreferredHeight(width);
            if (MathF.Abs(Node.Size.Y - want) > 1e-3f) { Node.Size = Node.Size with { Y = want }; Game.MarkDirty(); }
        }
        var y = PaddingTop;
        foreach (var c in Laid(Node).ToArray())
        {
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            var w = ControlChildWidth ? inner : c.SizeDelta.X;
            var h = ChildHeight(c, w);
            var x = ChildAlignment switch
            {
                HorizontalAlign.Left => PaddingLeft,
                HorizontalAlign.Right => width - PaddingRight - w,
                _ => PaddingLeft + (inner - w) / 2f,
            };
            var size = new Vector2(w, h);
            var pos = new Vector2(x + c.Pivot.X * w, -y - (1 - c.Pivot.Y) * h);
            if (c.SizeDelta != size || c.AnchoredPosition != pos)
            {
                c.SizeDelta = size;
                c.AnchoredPosition = pos;
                Game.MarkDirty();
            }
            y += h + Spacing;
        }
    }

    protected internal override void Update() => LayoutNow();
}

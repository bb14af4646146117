/*
 * Checks how VerticalLayout stacks children, aligns them and sizes its own node. Tests build
 * children with fixed heights or with Paragraph, whose height depends on the width it is given,
 * then run the layout through LayoutNow or an ordinary frame and compare world corners with worked
 * numbers. In those corners index 0 is the bottom left, 1 the bottom right and 2 the top right.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class LayoutTests
{
    private sealed class Paragraph : Component, ILayoutElement
    {
        // Stands in for wrapped text: narrower means more lines.
        public float PreferredHeight(float width) => width >= 300 ? 40 : 80;
    }

    /// <summary>Top and bottom edges (canvas y) of each child of a 400 × 600 panel centred on the canvas.</summary>
    private static (VerticalLayout layout, Node panel) Panel(Node root, params Node[] children)
    {
        var panel = UiFixture.Box(root, "panel", 0, 0, 400, 600);
        foreach (var c in children) panel.AddChild(c);
        var layout = panel.AddComponent<VerticalLayout>();
        // The side paddings leave 400 - 20 - 30 = 350 for the children, and the first child starts
        // at y = 300 - 10 = 290.
        layout.PaddingTop = 10; layout.PaddingBottom = 5; layout.PaddingLeft = 20; layout.PaddingRight = 30; layout.Spacing = 8;
        return (layout, panel);
    }

    private static Node Fixed(string name, float h) { var n = new Node(name); n.AddComponent<LayoutElement>().Height = h; return n; }

    [Fact]
    public void Children_stack_from_the_top_by_preferred_height_skipping_hidden_ones()
    {
        using var f = new UiFixture();
        var a = Fixed("a", 50);
        // Its 999 would push the rest far down; a hidden child takes neither height nor spacing.
        var hidden = Fixed("hidden", 999); hidden.SetActive(false);
        var text = new Node("text"); text.AddComponent<Paragraph>();
        // Has no layout component, so its own height of 30 counts, while its width of 10 gives way
        // to the inner width.
        var plain = new Node("plain") { SizeDelta = new Vector2(10, 30) };
        var (layout, _) = Panel(f.Root, a, hidden, text, plain);
        layout.LayoutNow();

        // Panel top is at y = 300; inner width 350 spans x = -180 .. 170.
        (float top, float bottom) Edges(Node n) { var c = n.WorldCorners(); return (c[2].Y, c[0].Y); }
        // Each next top is the last bottom less the spacing of 8: 240 to 232, then 192 to 184.
        Assert.Equal((290f, 240f), Edges(a));
        Assert.Equal((232f, 192f), Edges(text));
        Assert.Equal((184f, 154f), Edges(plain));
        Assert.Equal(-180f, a.WorldCorners()[0].X, 3);
        Assert.Equal(170f, a.WorldCorners()[1].X, 3);
        Assert.Equal(10 + 50 + 8 + 40 + 8 + 30 + 5, layout.PreferredHeight(400), 3);
    }

    /// <summary>
    /// The free space is 350 - 100 = 250: none of it lies left of the child for Left, 125 for
    /// Center, all of it for Right, counted from x = -180.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, -180f)]
    [InlineData(HorizontalAlign.Center, -55f)]
    [InlineData(HorizontalAlign.Right, 70f)]
    public void Children_keeping_their_width_are_aligned(HorizontalAlign align, float left)
    {
        using var f = new UiFixture();
        var child = Fixed("c", 20); child.SizeDelta = new Vector2(100, 20);
        var (layout, _) = Panel(f.Root, child);
        // Without this the child would be stretched to the inner width and alignment would have
        // nothing to move.
        layout.ControlChildWidth = false;
        layout.ChildAlignment = align;
        layout.LayoutNow();
        Assert.Equal(left, child.WorldCorners()[0].X, 3);
        Assert.Equal(100f, child.Size.X, 3);
    }

    [Fact]
    public void Fit_height_grows_the_panel_downwards_and_text_wraps_to_the_narrower_width()
    {
        using var f = new UiFixture();
        var text = new Node("text"); text.AddComponent<Paragraph>();
        // Anchored across the top edge of the canvas, so the width is 640 - 500 = 140. The pivot
        // at the top makes added height extend downwards.
        var content = new Node("content") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-500, 0) };
        f.Root.AddChild(content);
        content.AddChild(text);
        content.AddChild(Fixed("b", 100));
        var layout = content.AddComponent<VerticalLayout>();
        layout.FitHeight = true;
        f.Host.Step(); // lays out by itself every frame

        // 80 for the text plus 100 for b; padding and spacing are left at zero.
        Assert.Equal(180f, content.Size.Y, 3);   // 140 wide: the text takes two lines
        Assert.Equal(568f, content.WorldCorners()[2].Y, 3);
    }
}

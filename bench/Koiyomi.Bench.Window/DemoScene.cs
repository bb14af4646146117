/*
 * Builds a demo screen as a tree of nodes under the parent it is given and returns handles to the
 * parts a caller wants to drive. Build puts together the background, the stage and the card, in
 * that order. VerticalGradient and Figure fill its pictures pixel by pixel as four-byte RGBA
 * through Put, so no picture file is loaded. Figures are painted white and get their colour from
 * the tint of the sprite that shows them.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Bench.Window;

/// <summary>
/// A small scene that shows the widgets' default look: a warm gradient, a card, a list of rounded
/// buttons in a scroll view, a slider and a depth-sorted group of figure shapes behind a mask.
/// Everything is drawn from pictures made here in code.
/// </summary>
public static class DemoScene
{
    public static readonly Color Cream = Color.FromBytes(255, 246, 235);
    public static readonly Color Peach = Color.FromBytes(255, 214, 190);
    public static readonly Color Rose = Color.FromBytes(240, 150, 170);
    public static readonly Color DeepRose = Color.FromBytes(214, 104, 132);
    public static readonly Color Blush = Color.FromBytes(252, 226, 230);

    /// <summary>
    /// Handles for the caller, which scrolls the list and changes the look of single buttons;
    /// required makes Build fill in all of them.
    /// </summary>
    public sealed class Parts
    {
        public required Node Root { get; init; }
        public required ScrollView List { get; init; }
        public required Slider Slider { get; init; }
        public required List<Button> Buttons { get; init; }
    }

    public static Parts Build(Node parent)
    {
        var root = parent.AddChild(new Node("demo")).Stretch();
        // Colour changes only from row to row, so 8 pixels of width are enough to stretch across
        // the screen. Pictures that are mere decoration turn RaycastTarget off, so they do not
        // take presses meant for the widgets.
        root.AddComponent(new Image { Sprite = Sprite.Whole(VerticalGradient(8, 256, Peach, Cream)), RaycastTarget = false });

        // A stage with three figure shapes, nearest in front, cut to a frame by a mask.
        var stage = root.AddChild(new Node("stage").Place(0, 300, 560, 420));
        stage.AddComponent(new Image { Color = Blush, CornerRadius = 36, RaycastTarget = false });
        // Children are ordered by Depth, so the order of the cast below does not decide which
        // figure covers which.
        var figures = stage.AddChild(new Node("figures") { SortChildrenByDepth = true });
        figures.AddComponent(new SpriteMask { Sprite = Sprite.Whole(new Texture(520, 380, new byte[520 * 380 * 4])) });
        // One white texture serves all three figures.
        var shape = Figure(120, 300);
        (float x, float depth, Color tint, float scale)[] cast =
        {
            (-140, 2, Color.FromBytes(236, 170, 150), 1.0f),
            (0, 1, Color.FromBytes(226, 128, 150), 1.15f),
            (150, 3, Color.FromBytes(246, 196, 160), 0.95f),
        };
        foreach (var (x, depth, tint, scale) in cast)
        {
            var f = figures.AddChild(new Node($"figure{depth}") { Depth = depth });
            f.LocalPosition = new Vector3(x, -200, 0);
            f.LocalScale = new Vector3(scale, scale, 1);
            // The pivot at the bottom centre keeps the feet at y -200 whatever the scale: at 1.15
            // the 300 high shape grows upwards to 345. Only the figure at x 150 is mirrored.
            f.AddComponent(new SpriteRenderer { Sprite = new Sprite(shape, new RectF(0, 0, shape.Width, shape.Height), new Vector2(0.5f, 0f)), Color = tint, FlipX = x > 0 });
        }

        // A card holding a scrolling list of pill buttons.
        var card = root.AddChild(new Node("card").Place(0, -210, 560, 460));
        card.AddComponent(new Image { Color = Cream.WithAlpha(0.92f), CornerRadius = 28 });
        // The 96 inset leaves room for the slider under the list.
        var viewport = card.AddChild(new Node("viewport").Stretch(24, 96, 24, 24));
        // Invisible, but it gives the viewport an area to be hit, so a drag can also start between
        // the buttons.
        viewport.AddComponent(new Image { Color = Color.Clear });
        var list = viewport.AddComponent<ScrollView>();
        // Pinned to the viewport's top edge and as wide as the viewport, so the content grows
        // downwards as rows are added.
        var content = viewport.AddChild(new Node("content") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero });
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 14; layout.PaddingTop = 6; layout.PaddingBottom = 6; layout.PaddingLeft = 10; layout.PaddingRight = 10;
        // The height follows from the rows: 8 of 72, 7 gaps of 14 and 12 of padding make 686, more
        // than the card's 460, so there is something to scroll.
        layout.FitHeight = true;
        list.Content = content;
        var buttons = new List<Button>();
        for (var i = 0; i < 8; i++)
        {
            var item = content.AddChild(new Node($"episode{i + 1}"));
            item.AddComponent(new LayoutElement { Height = 72 });
            // A radius of half the 72 height gives the pill shape. The darker rose falls on i = 2
            // and 5, that is episode3 and episode6.
            item.AddComponent(new Image { Color = i % 3 == 2 ? DeepRose : Rose, CornerRadius = 36 });
            var b = item.AddComponent<Button>();
            // episode6 is switched off to show the disabled look next to the normal one.
            if (i == 5) b.Interactable = false;
            buttons.Add(b);
            // A small cream dot where the label would go.
            var dot = item.AddChild(new Node("dot") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(44, 0), SizeDelta = new Vector2(28, 28) });
            dot.AddComponent(new Image { Color = Cream, CornerRadius = 14, RaycastTarget = false });
        }

        // A volume slider under the list.
        var track = card.AddChild(new Node("slider") { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 50), SizeDelta = new Vector2(440, 20) });
        track.AddComponent(new Image { Color = Peach, CornerRadius = 10 });
        var fill = track.AddChild(new Node("fill"));
        fill.AddComponent(new Image { Color = Rose, CornerRadius = 10, RaycastTarget = false });
        var handle = track.AddChild(new Node("handle") { SizeDelta = new Vector2(44, 44) });
        handle.AddComponent(new Image { Color = Color.White, CornerRadius = 22 });
        var slider = (Slider)track.AddComponent(new Slider { Fill = fill, Handle = handle });
        // Set after Fill and Handle are given, and without raising a change event.
        slider.SetValueWithoutNotify(0.65f);

        return new Parts { Root = root, List = list, Slider = slider, Buttons = buttons };
    }

    /// <summary>
    /// Row 0 gets the top colour and row h - 1 the bottom one, so h must be at least 2. The result
    /// is opaque whatever alpha the two colours carry.
    /// </summary>
    public static Texture VerticalGradient(int w, int h, Color top, Color bottom)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var c = Lerp(top, bottom, y / (float)(h - 1));
            for (var x = 0; x < w; x++) Put(px, (y * w + x) * 4, c, 1f);
        }
        return new Texture(w, h, px, "gradient");
    }

    /// <summary>A soft white silhouette (head and shoulders) to be tinted; transparent around it.</summary>
    public static Texture Figure(int w, int h)
    {
        var px = new byte[w * h * 4];
        // For the 120 by 300 shape the head is centred at (60, 84) with a radius of 36.
        var head = new Vector2(w / 2f, h * 0.28f);
        var headR = w * 0.3f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Coverage falls from 1 to 0 across one pixel at the rim: a pixel centre exactly on
            // the radius gets 0.5, which smooths the edge.
            var a = Math.Clamp(headR - Vector2.Distance(p, head) + 0.5f, 0f, 1f);
            // Shoulders: an ellipse widening downwards from the neck.
            var t = (p.Y - h * 0.5f) / (h * 0.5f);
            // t runs from 0 at half height to nearly 1 at the bottom, and the half width from 0.22
            // to 0.5 of w: at w = 120, about 26 to 60 pixels. Rows above are left out, as the
            // square root of a negative t is not a number.
            if (t > 0)
            {
                var half = w * (0.22f + 0.28f * MathF.Sqrt(t));
                // The larger of the two coverages joins the shapes, so the shoulders never thin
                // out the head.
                a = MathF.Max(a, Math.Clamp(half - MathF.Abs(p.X - w / 2f) + 0.5f, 0f, 1f));
            }
            // White is stored even where alpha is 0, so smoothing between neighbouring pixels
            // brings no dark rim into the edge.
            Put(px, (y * w + x) * 4, Color.White, a);
        }
        return new Texture(w, h, px, "figure");
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Writes one pixel at byte index i. Alpha comes from a and c.A is ignored; colours are cut
    /// down and alpha is rounded, so 0.5 gives 127 as a colour and 128 as alpha. Values must lie in
    /// 0 to 1.
    /// </summary>
    private static void Put(byte[] px, int i, Color c, float a)
    {
        px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)MathF.Round(a * 255);
    }
}

/*
 * Checks what images, sprites, masks and scroll lists hand to the renderer. A test builds a small
 * node tree on a UiFixture, runs a frame with Host.Step, then compares the quads kept by the
 * recording renderer with hand-worked numbers. The recording holds the last frame only, so a test
 * that changes a component must step again before it looks at the quads. Canvas coordinates have
 * their origin in the middle and y pointing up, and a box is placed by its centre.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not run alongside
/// others that carry the same name.
/// </summary>
[Collection(WindowTests.Name)]
public class DrawingTests
{
    /// <summary>
    /// Four bytes per pixel, left blank, because the tests look at where a texture is drawn and not
    /// at what it shows.
    /// </summary>
    private static Texture Tex(int w, int h) => new(w, h, new byte[w * h * 4], "t");

    /// <summary>
    /// Runs the frame itself and fails on no quad as well as on two, so it suits only scenes that
    /// draw exactly one thing.
    /// </summary>
    private static RecordingRenderer.Quad Single(UiFixture f)
    {
        f.Host.Step();
        return Assert.Single(f.Renderer.Quads);
    }

    /// <summary>
    /// The box spans x -100 to 100 and y -50 to 50. A quarter of the width is 50, so filling from
    /// the end leaves x 50 to 100 and texture columns 150 to 200.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, -100f, -50f, -50f, 50f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 50f, -50f, 100f, 50f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, -100f, -50f, 100f, -25f, 0f, 75f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, true, -100f, 25f, 100f, 50f, 0f, 0f, 200f, 25f)]
    public void Quarter_fill_cuts_the_rectangle_and_the_picture_alike(FillMethod method, bool fromEnd,
        float x0, float y0, float x1, float y1, float sx, float sy, float sw, float sh)
    {
        using var f = new UiFixture();
        var img = UiFixture.Box(f.Root, "bar", 0, 0, 200, 100).AddComponent<Image>();
        img.Sprite = Sprite.Whole(Tex(200, 100));
        img.Fill = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = 0.25f;
        var q = Single(f);
        Assert.Equal(new Vector2(x0, y0), q.BL);
        Assert.Equal(new Vector2(x1, y1), q.TR);
        // Texture rectangles count rows from the top, so the bottom quarter starts at row 75.
        Assert.Equal(new RectF(sx, sy, sw, sh), q.Src);
    }

    /// <summary>
    /// The view spans y -50 to 50 and a row is 30 high: row1 covers 5 to 35, row2 -65 to -35, row3
    /// -135 to -105.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "row1", "row2" })]
    [InlineData(false, new[] { "row1", "row2", "row3" })]
    public void Rows_of_a_culling_list_wholly_outside_its_clip_are_not_drawn(bool cull, string[] drawn)
    {
        using var f = new UiFixture();
        var view = UiFixture.Box(f.Root, "view", 0, 0, 200, 100);
        view.AddComponent<ScrollView>();
        var content = UiFixture.Box(view, "content", 0, 0, 200, 100);
        // Clipping alone does not keep row3 out of the recording; without this component its quad
        // is still submitted.
        if (cull) content.AddComponent<CullOutsideClip>();
        // Row 1 inside, row 2 across the lower edge, row 3 below it.
        var rows = new[] { ("row1", 20f), ("row2", -50f), ("row3", -120f) };
        var tints = new Dictionary<Color, string>();
        for (var i = 0; i < rows.Length; i++)
        {
            // The red value (0.1, 0.2, 0.3) identifies the row when the quads are read back. A
            // quad with another tint makes the dictionary lookup throw, so stray drawing fails the
            // test too.
            var tint = new Color(0.1f * (i + 1), 0, 0);
            UiFixture.Box(content, rows[i].Item1, 0, rows[i].Item2, 180, 30).AddComponent(new Image { Color = tint });
            tints[tint] = rows[i].Item1;
        }
        f.Host.Step();
        Assert.Equal(drawn, f.Renderer.Quads.Select(q => tints[q.Tint]));
    }

    [Fact]
    public void Preserve_aspect_centres_the_picture_and_native_size_follows_pixels_per_unit()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box(f.Root, "pic", 0, 0, 300, 300);
        var img = n.AddComponent<Image>();
        img.Sprite = new Sprite(Tex(200, 100), new RectF(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 50f);
        img.PreserveAspect = true;
        var q = Single(f);
        // The 2:1 picture is limited by the box width: 200 × 100 grows by 1.5 to 300 × 150, which
        // leaves 75 above and below the centre.
        Assert.Equal(new Vector2(-150, -75), q.BL);
        Assert.Equal(new Vector2(150, 75), q.TR);

        // At 50 pixels per unit a texture pixel takes two canvas units, so 200 × 100 pixels become
        // 400 × 200.
        img.SetNativeSize();
        Assert.Equal(new Vector2(400, 200), n.Size);
    }

    [Fact]
    public void Colour_state_tint_and_group_alpha_multiply()
    {
        using var f = new UiFixture();
        var group = UiFixture.Box(f.Root, "group", 0, 0, 100, 100);
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = UiFixture.Box(group, "img", 0, 0, 100, 100).AddComponent<Image>();
        img.Color = new Color(1f, 0.5f, 1f, 0.5f);
        img.StateTint = new Color(0.5f, 1f, 1f);
        var q = Single(f);
        // Per channel: red 1 × 0.5, green 0.5 × 1, blue 1 × 1, alpha 0.5 from the colour × 0.5
        // from the group.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.25f), q.Tint);

        // At zero alpha the image is left out of the frame altogether, not submitted as an
        // invisible quad.
        group.GetComponent<CanvasGroup>()!.Alpha = 0f;
        f.Host.Step();
        Assert.Empty(f.Renderer.Quads);
    }

    [Fact]
    public void Rounded_rectangle_covers_exactly_its_rectangle()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box(f.Root, "panel", 10, 20, 200, 60).AddComponent<Image>();
        img.CornerRadius = 40; // more than half the height: the ends become half circles
        f.Host.Step();
        var quads = f.Renderer.Quads;
        // The radius is clamped to 30, half the height, so the top and bottom rows of three pieces
        // fill all 60 units.
        Assert.Equal(6, quads.Count); // no middle row is left between the two half circles
        var pts = quads.SelectMany(q => new[] { q.BL, q.TR }).ToArray();
        Assert.Equal(-90f, pts.Min(p => p.X), 3); Assert.Equal(110f, pts.Max(p => p.X), 3);
        Assert.Equal(-10f, pts.Min(p => p.Y), 3); Assert.Equal(50f, pts.Max(p => p.Y), 3);
        // Corner pieces are squares of the clamped radius.
        var corner = quads[0];
        Assert.Equal(30f, corner.TR.X - corner.BL.X, 3);
        Assert.Equal(30f, corner.TR.Y - corner.BL.Y, 3);
        // The generated corner fades from opaque inside to clear outside.
        var tex = RoundedCorners.Make();
        var px = tex.Pixels!;
        // Alpha is the fourth byte of a pixel, so index 3 belongs to the very first pixel, at the
        // outer tip of the corner.
        Assert.Equal(0, px[3]);
        // Row Radius, column Radius, times four bytes: the pixel at the centre of the arc.
        var mid = (RoundedCorners.Radius * tex.Width + RoundedCorners.Radius) * 4;
        Assert.Equal(255, px[mid + 3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprite_is_sized_by_pixels_per_unit_placed_by_its_pivot_and_mirrors_about_it(bool flipX)
    {
        using var f = new UiFixture();
        var n = f.Root.AddChild(new Node("figure"));
        n.LocalPosition = new Vector3(50, 0, 0);
        n.LocalScale = new Vector3(2, 2, 1);
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(Tex(200, 100), new RectF(0, 0, 200, 100), new Vector2(0.25f, 0f), 100f);
        sr.FlipX = flipX;
        var q = Single(f);
        // Mirroring swaps which of BL and BR lies on the left, so the edges are found by x and not
        // by corner name.
        var left = new[] { q.BL, q.BR }.MinBy(p => p.X); var right = new[] { q.BL, q.BR }.MaxBy(p => p.X);
        // 200 × 100 px at 100 ppu = 200 × 100 units, doubled; a quarter of the width lies left of the pivot.
        Assert.Equal(flipX ? -250f : -50f, left.X, 3);
        Assert.Equal(flipX ? 150f : 350f, right.X, 3);
        Assert.Equal(0f, q.BL.Y, 3);
        Assert.Equal(200f, q.TL.Y, 3);
        // The corner that carries the texture's left column is on the left unless mirrored.
        Assert.Equal(flipX ? right : left, q.BL);
    }

    [Fact]
    public void Depth_sorted_layer_draws_far_sprites_first_and_masks_clip_to_their_sprite()
    {
        using var f = new UiFixture();
        var layer = f.Root.AddChild(new Node("layer") { SortChildrenByDepth = true });
        var mask = layer.AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(Tex(100, 300), new RectF(0, 0, 100, 300), new Vector2(0.5f, 0.5f), 100f);
        Texture near = Tex(10, 10), far = Tex(10, 10);
        // Added before the far node, so plain child order would draw it first; only sorting by
        // Depth, larger values first, gives the expected order.
        var a = layer.AddChild(new Node("near") { Depth = 1 });
        a.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(near);
        var b = layer.AddChild(new Node("far") { Depth = 3 });
        b.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(far);
        f.Host.Step();
        Assert.Equal(new[] { far, near }, f.Renderer.Quads.Select(q => q.Texture));
        // The 100 × 300 mask sprite is centred on the origin, hence a clip starting at (-50,
        // -150), pushed once for both children.
        Assert.Equal(new RectF(-50, -150, 100, 300), Assert.Single(f.Renderer.Clips));
    }
}

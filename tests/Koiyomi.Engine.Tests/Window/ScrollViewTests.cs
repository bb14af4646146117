/*
 * Checks how a scroll view turns wheel, drag and set positions into an offset, and how that offset
 * is kept in range. Tests build a column with List, which RoutingTests uses too, then script input
 * and step the host. The offset is 0 at the top and grows as lower items come into view, up to the
 * content height less the viewport height. With 10 items of 100 in a view of 300 the range is
 * therefore 700.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class ScrollViewTests
{
    /// <summary>A 400-wide viewport centred on the canvas holding a laid-out column of equal items.</summary>
    internal static (ScrollView view, Node content) List(Node parent, int itemCount, float itemHeight, float viewHeight)
    {
        var viewport = UiFixture.Box(parent, "viewport", 0, 0, 400, viewHeight);
        viewport.AddComponent<Image>();
        var view = viewport.AddComponent<ScrollView>();
        // Anchored to the viewport's full top edge with its pivot there too, so the column takes
        // the viewport's width and grows downwards as its height is fitted.
        var content = new Node("content") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        viewport.AddChild(content);
        content.AddComponent<VerticalLayout>().FitHeight = true;
        for (var i = 0; i < itemCount; i++)
        {
            var item = content.AddChild(new Node($"item{i}"));
            item.AddComponent<Image>();
            item.AddComponent<LayoutElement>().Height = itemHeight;
        }
        view.Content = content;
        // Lays the column out at once, so that callers can read or set positions before the first
        // step.
        content.GetComponent<VerticalLayout>()!.LayoutNow();
        return (view, content);
    }

    /// <summary>
    /// One notch moves 80 units. A hundred notches would ask for 8000 and are held at 700;
    /// scrolling up from 0 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f)]    // wheel down shows what is below
    [InlineData(-100f, 700f)] // ...but never past the last item
    [InlineData(3f, 0f)]      // wheel up at the top stays at the top
    public void Wheel_over_the_view_scrolls_within_the_content(float notches, float expectedOffset)
    {
        using var f = new UiFixture();
        var (view, _) = List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        f.Input.PointerCanvas = new Vector2(0, 0);
        f.Input.Wheel(notches);
        f.Host.Step();
        Assert.Equal(expectedOffset, view.Offset, 3);
    }

    [Fact]
    public void Wheel_outside_the_view_does_nothing()
    {
        using var f = new UiFixture();
        var (view, _) = List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        f.Input.PointerCanvas = new Vector2(0, 400);
        f.Input.Wheel(-1);
        f.Host.Step();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void Normalised_position_runs_from_one_at_the_top_to_zero_at_the_bottom()
    {
        using var f = new UiFixture();
        var (view, content) = List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        Assert.Equal(1f, view.NormalizedPosition);
        // The scale runs against the offset: 0 gives the full 700, 0.5 gives 350. At 700 the
        // content's bottom lies at 150 - 1000 + 700 = -150, the viewport's lower edge.
        view.NormalizedPosition = 0f;
        Assert.Equal(700f, view.Offset, 3);
        // The last item's bottom sits on the viewport's bottom.
        var last = content.Children[^1].WorldCorners()[0];
        Assert.Equal(-150f, last.Y, 3);
        view.NormalizedPosition = 0.5f;
        Assert.Equal(350f, view.Offset, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_does_not_move()
    {
        using var f = new UiFixture();
        var (view, _) = List(f.Root, itemCount: 2, itemHeight: 100, viewHeight: 300);
        // Two items fill only y -50..150, so the press at -100 lands on the viewport itself. With
        // no room to scroll the position reads 1.
        f.Drag(new Vector2(0, -100), new Vector2(0, 100));
        Assert.Equal(0f, view.Offset);
        Assert.Equal(1f, view.NormalizedPosition);
    }

    [Fact]
    public void A_quick_drag_glides_on_after_release_and_comes_to_rest_in_range()
    {
        using var f = new UiFixture();
        // Thirty items give a range of 2700, so the glide is not cut short by the end of the list.
        var (view, _) = List(f.Root, itemCount: 30, itemHeight: 100, viewHeight: 300);
        f.Drag(new Vector2(0, -100), new Vector2(0, 50), steps: 5);
        // Read after the frame that released the button. The pointer moved 150 units, so the
        // offset is at least that much.
        var atRelease = view.Offset;
        Assert.True(atRelease >= 150f);
        Assert.True(view.Velocity > 0);
        f.Host.RunFor(0.3);
        Assert.True(view.Offset > atRelease + 20);
        f.Host.RunFor(5);
        // Exactly zero: the glide has to end, not just become slow.
        Assert.Equal(0f, view.Velocity);
        Assert.InRange(view.Offset, 0f, view.Range);
    }

    [Fact]
    public void Stop_movement_ends_the_glide_and_a_slow_drag_does_not_glide()
    {
        using var f = new UiFixture();
        var (view, _) = List(f.Root, itemCount: 30, itemHeight: 100, viewHeight: 300);
        f.Drag(new Vector2(0, -100), new Vector2(0, 50), steps: 5);
        // Called while the view still glides from the quick drag, so an unchanged offset
        // afterwards shows that the speed was dropped.
        view.StopMovement();
        var stopped = view.Offset;
        f.Host.RunFor(0.5);
        Assert.Equal(stopped, view.Offset);

        // Hold still for a moment before letting go.
        f.Drag(new Vector2(0, -100), new Vector2(0, 0), steps: 4, release: false);
        f.Host.RunFor(0.3);
        f.Input.Queue(i => i.SetDown(MouseButton.Left, false));
        f.Host.Step();
        var released = view.Offset;
        f.Host.RunFor(0.5);
        Assert.Equal(released, view.Offset);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_into_range()
    {
        using var f = new UiFixture();
        var (view, content) = List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        view.NormalizedPosition = 0f;
        // Three items of 100 remain and just fill the view of 300. The range falls from 700 to 0
        // and the old offset has to follow, without any input.
        for (var i = 3; i < 10; i++) content.Children[i].SetActive(false);
        f.Host.Step(); f.Host.Step();
        Assert.Equal(0f, view.Offset, 3);
    }

    [Fact]
    public void Vertical_off_ignores_wheel_and_drag()
    {
        using var f = new UiFixture();
        var (view, _) = List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        // Wheel and drag both act on a list that has room to scroll, so an offset of 0 can only
        // come from this switch.
        view.Vertical = false;
        f.Input.PointerCanvas = Vector2.Zero;
        f.Input.Wheel(-2);
        f.Host.Step();
        f.Drag(new Vector2(0, -100), new Vector2(0, 100));
        Assert.Equal(0f, view.Offset);
    }
}

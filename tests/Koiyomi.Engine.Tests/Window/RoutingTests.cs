/*
 * Checks who receives a pointer press when elements overlap, nest, scroll or are switched off.
 * Each test builds nodes under a UiFixture root, scripts pointer input, steps the host and then
 * reads a handler's log, a button's tint or a click count; some ask the event system directly with
 * Raycast. Boxes are centred on the canvas unless placed elsewhere, so Vector2.Zero hits all the
 * layers stacked there. Queued input takes effect only as the host is stepped, so assertions come
 * after the steps.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class RoutingTests
{
    public enum Cover { HiddenBlocker, ShownBlocker, PassThroughGroup, LockedGroup, HiddenLockedGroup }

    /// <summary>
    /// The two flags say whether the button below and the one inside the cover hear the touch. A
    /// locked group swallows it: neither hears anything. A pass-through group lets it fall to the
    /// base, although its inner button lies on top. A hidden cover counts for nothing, whatever its
    /// settings.
    /// </summary>
    [Theory]
    [InlineData(Cover.HiddenBlocker, true, false)]
    [InlineData(Cover.ShownBlocker, false, false)]
    [InlineData(Cover.PassThroughGroup, true, false)]
    [InlineData(Cover.LockedGroup, false, false)]
    [InlineData(Cover.HiddenLockedGroup, true, false)]
    public void Cover_over_a_button_decides_who_hears_the_touch(Cover cover, bool baseHears, bool coverHears)
    {
        using var f = new UiFixture();
        var (_, baseLog) = UiFixture.Touchable(f.Root, "base", 0, 0, 400, 400);
        var layer = UiFixture.Box(f.Root, "cover", 0, 0, 600, 600);
        // Stays empty in the blocker cases, which have no inner button, so the final check reads
        // as "not heard".
        List<string> coverLog = new();
        switch (cover)
        {
            case Cover.HiddenBlocker:
            case Cover.ShownBlocker:
                layer.AddComponent<Blocker>();
                layer.SetActive(cover == Cover.ShownBlocker);
                break;
            default:
                var g = layer.AddComponent<CanvasGroup>();
                // The two settings are opposites here: only the pass-through group lets touches
                // by, and only the locked kinds refuse interaction.
                g.BlocksRaycasts = cover != Cover.PassThroughGroup;
                g.Interactable = cover == Cover.PassThroughGroup;
                (_, coverLog) = UiFixture.Touchable(layer, "inner", 0, 0, 300, 300);
                layer.SetActive(cover != Cover.HiddenLockedGroup);
                break;
        }

        f.Click(Vector2.Zero);

        Assert.Equal(baseHears ? new[] { "down", "up", "click" } : Array.Empty<string>(), baseLog);
        Assert.Equal(coverHears, coverLog.Count > 0);
    }

    [Fact]
    public void Press_bubbles_from_a_plain_image_to_the_nearest_handler_above_it()
    {
        using var f = new UiFixture();
        var (parent, log) = UiFixture.Touchable(f.Root, "card", 0, 0, 300, 200);
        var icon = UiFixture.Box(parent, "icon", 0, 0, 50, 50);
        icon.AddComponent<Image>();

        // The hit and the handler differ: the ray stops at the icon, which has an image but no
        // handler, and the search then climbs to the card.
        Assert.Same(icon, f.Events.Raycast(Vector2.Zero)?.Node);
        Assert.Same(parent, f.Events.HandlerAt<IPointerClickHandler>(Vector2.Zero));
        f.Click(Vector2.Zero);
        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    [Fact]
    public void Image_that_does_not_catch_touches_lets_them_reach_what_is_below()
    {
        using var f = new UiFixture();
        var (_, log) = UiFixture.Touchable(f.Root, "below", 0, 0, 200, 200);
        var top = UiFixture.Box(f.Root, "decoration", 0, 0, 200, 200);
        // The decoration covers the lower node exactly, so without this setting it would be hit
        // first and the log would stay empty.
        top.AddComponent<Image>().RaycastTarget = false;
        f.Click(Vector2.Zero);
        Assert.Contains("click", log);
    }

    [Fact]
    public void Last_drawn_sibling_wins_unless_depth_sorting_puts_another_in_front()
    {
        using var f = new UiFixture();
        var layer = UiFixture.Box(f.Root, "layer", 0, 0, 600, 600);
        var near = UiFixture.Box(layer, "near", 0, 0, 100, 100);
        near.AddComponent<Image>();
        var far = UiFixture.Box(layer, "far", 0, 0, 100, 100);
        far.AddComponent<Image>();
        // Order and depth disagree on purpose: far was added last and so wins by order, while the
        // smaller depth puts near in front once sorting is on.
        near.Depth = 0; far.Depth = 5;

        Assert.Same(far, f.Events.Raycast(Vector2.Zero)?.Node);
        layer.SortChildrenByDepth = true;
        Assert.Same(near, f.Events.Raycast(Vector2.Zero)?.Node);
    }

    [Fact]
    public void Later_scene_and_later_root_are_on_top_and_a_miss_hits_nothing()
    {
        using var f = new UiFixture();
        Game.Scenes.Register("A", s => s.CreateRoot("a").Stretch().AddComponent<Image>());
        Game.Scenes.Register("B", s => s.CreateRoot("b").Stretch().AddComponent<Image>());
        Game.Scenes.LoadNow("A");
        Game.Scenes.LoadNow("B", additive: true);
        // The kept-alive scene is drawn last, so its root is on top wherever it reaches.
        Assert.Equal("b", f.Events.Raycast(new Vector2(0, 300))?.Node.Name);
        f.Root.AddComponent<Blocker>();
        Assert.Equal("root", f.Events.Raycast(new Vector2(0, 300))?.Node.Name);
        // The point lies outside the canvas, so even stretched nodes do not contain it.
        Assert.Null(f.Events.Raycast(new Vector2(1000, 0)));
    }

    [Fact]
    public void Release_away_from_the_pressed_element_is_not_a_click()
    {
        using var f = new UiFixture();
        var (_, log) = UiFixture.Touchable(f.Root, "btn", 0, 0, 100, 100);
        // Press, move and release are queued apart and take one step each. The button covers x
        // -50..50, so the release at 200 is outside it; the pressed node still hears the "up", but
        // no click.
        f.Input.Queue(i => { i.PointerCanvas = Vector2.Zero; i.SetDown(MouseButton.Left, true); });
        f.Input.Queue(i => i.PointerCanvas = new Vector2(200, 0));
        f.Input.Queue(i => i.SetDown(MouseButton.Left, false));
        f.Host.Step(); f.Host.Step(); f.Host.Step();
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void Button_runs_its_actions_only_while_interactable_and_shows_the_pressed_tint()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box(f.Root, "btn", 0, 0, 100, 100);
        var img = n.AddComponent<Image>();
        var btn = n.AddComponent<Button>();
        var clicks = 0;
        btn.AddListener(() => clicks++);

        f.Input.Queue(i => { i.PointerCanvas = Vector2.Zero; i.SetDown(MouseButton.Left, true); });
        f.Host.Step();
        Assert.Equal(btn.PressedTint, img.StateTint);
        f.Input.Queue(i => i.SetDown(MouseButton.Left, false));
        f.Host.Step();
        Assert.Equal(1, clicks);

        // The tint changes at once, without a step. Neither a pointer click nor a direct call to
        // Click may run the action now, so the count stays at 1.
        btn.Interactable = false;
        Assert.Equal(btn.DisabledTint, img.StateTint);
        f.Click(Vector2.Zero);
        btn.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_tints_the_button_under_the_pointer_and_leaving_restores_it()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box(f.Root, "btn", 0, 0, 100, 100);
        var img = n.AddComponent<Image>();
        var btn = n.AddComponent<Button>();
        // Starts outside the button (-50..50), so the normal tint is known before the pointer
        // enters.
        f.Input.PointerCanvas = new Vector2(300, 300);
        f.Host.Step();
        Assert.Equal(btn.NormalTint, img.StateTint);
        f.Input.PointerCanvas = new Vector2(10, 10);
        f.Host.Step();
        Assert.Equal(btn.HoverTint, img.StateTint);
        // A cover shown under a still pointer takes the hover away too.
        UiFixture.Box(f.Root, "cover", 0, 0, 200, 200).AddComponent<Blocker>();
        f.Host.Step(); f.Host.Step();
        Assert.Equal(btn.NormalTint, img.StateTint);
    }

    [Fact]
    public void Copied_button_keeps_its_own_action_list()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box(f.Root, "btn", 0, 0, 100, 100);
        n.AddComponent<Image>();
        var a = 0; var b = 0;
        n.AddComponent<Button>().AddListener(() => a++);
        var copy = Node.Instantiate(n, f.Root);
        copy.GetComponent<Button>()!.AddListener(() => b++);
        // Only the original is clicked. A list shared with the copy would run the second action
        // too and give (1, 1).
        n.GetComponent<Button>()!.Click();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Dragging_a_list_takes_the_touch_from_the_button_it_started_on()
    {
        using var f = new UiFixture();
        var (view, content) = ScrollViewTests.List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        var clicked = new List<string>();
        foreach (var item in content.Children)
        {
            // Taken per item, so that each action reports its own name.
            var name = item.Name;
            item.AddComponent<Button>().AddListener(() => clicked.Add(name));
        }
        f.Host.Step();

        // The viewport covers y -150..150 and items are 100 high, so the first one spans 50..150
        // with its middle at 100.
        f.Click(new Vector2(0, 100)); // the first item
        Assert.Equal(new[] { "item0" }, clicked);

        // Moving 60 units up turns the press into a scroll, so the release adds no second click.
        // Dragging up raises the offset and shows what lies below.
        f.Drag(new Vector2(0, 100), new Vector2(0, 160));
        Assert.Equal(new[] { "item0" }, clicked);
        Assert.True(view.Offset > 0);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_cannot_be_touched()
    {
        using var f = new UiFixture();
        var (_, content) = ScrollViewTests.List(f.Root, itemCount: 10, itemHeight: 100, viewHeight: 300);
        f.Host.Step();
        // item4 lies below the viewport's bottom edge (-150) but over the canvas.
        var item4 = content.Children[4];
        var p = item4.WorldPosition;
        Assert.True(p.Y < -150);
        // Proves that the point is within the item's own rectangle, so the empty raycast below
        // comes from the viewport's clipping and not from a missed aim.
        Assert.True(item4.ContainsCanvasPoint(p));
        Assert.Null(f.Events.Raycast(p));
    }
}

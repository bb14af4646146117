/*
 * Checks keyboard control of buttons: Tab and arrow keys move a focus ring, Enter and Space press
 * the focused button, and shortcut keys press a button directly. Tests place buttons with Btn,
 * send keys through Key, and read the result from the fixture's focus object and from a log that a
 * button adds its name to when pressed. KeyProbe on the root stands for the screen and records the
 * keys the focus handling leaves over. The common rule is that the keyboard reaches a button only
 * where a click could.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class FocusRingTests
{
    /// <summary>
    /// Position is the button's centre. The listener appends the name, so the log gives both the
    /// order and the number of presses.
    /// </summary>
    private static Button Btn(Node parent, string name, float x, float y, List<string> log, float w = 100, float h = 60)
    {
        var n = UiFixture.Box(parent, name, x, y, w, h);
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        b.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>
    /// Runs two frames per press, yet the press counts as going down in only one of them, as the
    /// single entries in the probe lists show. Because this method shares its name with the enum,
    /// expressions in this class must write Engine.Key to reach a key value.
    /// </summary>
    private static void Key(UiFixture f, Key k) { f.Input.Press(k); f.Host.Step(); f.Host.Step(); }

    private static string? FocusedName(UiFixture f) => f.Events.Focus.Focused?.Node.Name;

    [Fact]
    public void Tab_walks_rows_from_the_top_left_to_right_and_Shift_Tab_walks_back_wrapping_at_the_ends()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Added out of order, and the right one of the top row a little lower: rows still read left to right.
        Btn(f.Root, "wide", 0, -200, log, w: 300);
        // Only 5 units lower than topLeft at a height of 60, so the two still count as one row.
        Btn(f.Root, "topRight", 120, 195, log);
        Btn(f.Root, "midLeft", -120, 0, log);
        Btn(f.Root, "topLeft", -120, 200, log);
        Btn(f.Root, "midRight", 120, 0, log);

        var forward = new List<string?>();
        // Six presses for five buttons: the first press lands on the first button, and the sixth
        // shows the wrap from the last back to it.
        for (var i = 0; i < 6; i++) { Key(f, Engine.Key.Tab); forward.Add(FocusedName(f)); }
        Assert.Equal(new[] { "topLeft", "topRight", "midLeft", "midRight", "wide", "topLeft" }, forward);

        // Focus is on topLeft after the wrap, so one step back must wrap the other way, to the
        // bottom button.
        f.Input.Press(Engine.Key.Tab, Engine.Key.ShiftLeft); f.Host.Step(); f.Host.Step();
        Assert.Equal("wide", FocusedName(f));
        // Moving the focus must not press anything on the way.
        Assert.Empty(log);
    }

    public enum Cover { None, Hidden, Blocker, BlockerBeside, LockedGroup, TouchThroughGroup, NotInteractable, NotFocusable }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.Hidden, false)]
    [InlineData(Cover.Blocker, false)]
    [InlineData(Cover.BlockerBeside, true)]
    [InlineData(Cover.LockedGroup, false)]
    [InlineData(Cover.TouchThroughGroup, false)]
    [InlineData(Cover.NotInteractable, false)]
    [InlineData(Cover.NotFocusable, false)]
    public void Focus_goes_only_where_a_click_would_go(Cover cover, bool reachable)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var group = UiFixture.Box(f.Root, "group", 0, 0, 640, 1136);
        // Sits inside the group so that the CanvasGroup cases act on it but not on the other
        // button.
        var target = Btn(group, "target", 0, 0, log);
        // Lies outside the group and clear of both blockers, so it stays reachable in every case
        // and shows that Tab still works when the target is skipped.
        Btn(f.Root, "other", 0, 400, log);
        switch (cover)
        {
            case Cover.Hidden: target.Node.SetActive(false); break;
            // Added after the group, so it lies on top; it spans -100 to 100 both ways and hides
            // the whole 100 × 60 target.
            case Cover.Blocker: UiFixture.Box(f.Root, "cover", 0, 0, 200, 200).AddComponent<Blocker>(); break;
            // Spans y -300 to -100 while the target ends at -30, so a blocker that does not
            // overlap must make no difference.
            case Cover.BlockerBeside: UiFixture.Box(f.Root, "cover", 0, -200, 200, 200).AddComponent<Blocker>(); break;
            case Cover.LockedGroup: group.AddComponent<CanvasGroup>().Interactable = false; break;
            case Cover.TouchThroughGroup: group.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Cover.NotInteractable: target.Interactable = false; break;
            case Cover.NotFocusable: target.Focusable = false; break;
        }

        var visited = new HashSet<string?>();
        // With two buttons at most, four presses go round at least twice, so a reachable target
        // cannot be missed.
        for (var i = 0; i < 4; i++) { Key(f, Engine.Key.Tab); visited.Add(FocusedName(f)); }

        Assert.Equal(reachable, visited.Contains("target"));
        Assert.Contains("other", visited);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_button_once_and_are_left_to_the_screen_while_no_ring_shows()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Btn(f.Root, "a", 0, 100, log);
        Btn(f.Root, "b", 0, -100, log);
        var screenSaw = new List<Key>();
        f.Root.AddComponent(new KeyProbe(screenSaw));

        // No Tab has been pressed yet, so there is no ring: Enter presses nothing and passes
        // through to the probe.
        Key(f, Engine.Key.Enter);
        Assert.Empty(log);
        Assert.Equal(new[] { Engine.Key.Enter }, screenSaw);

        // The first Tab lands on the upper button a, the second on b.
        Key(f, Engine.Key.Tab);
        Key(f, Engine.Key.Tab);
        Key(f, Engine.Key.Space);
        Key(f, Engine.Key.Enter);
        Assert.Equal(new[] { "b", "b" }, log);
        // Still only the early Enter: the Space and Enter that pressed b were used up and did not
        // reach the screen.
        Assert.Equal(new[] { Engine.Key.Enter }, screenSaw);

        // A click hides the ring: the keys are the screen's again.
        f.Click(new Vector2(300, -500));
        Assert.False(f.Events.Focus.Visible);
        Key(f, Engine.Key.Space);
        Assert.Equal(new[] { "b", "b" }, log);
        Assert.Equal(new[] { Engine.Key.Enter, Engine.Key.Space }, screenSaw);
    }

    [Fact]
    public void A_blocker_shown_over_the_focused_button_stops_Enter_from_pressing_it()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Btn(f.Root, "a", 0, 0, log);
        Key(f, Engine.Key.Tab);
        // Added after the focus is already on the button, so reachability has to be checked again
        // at the press, not only when the focus moves.
        UiFixture.Box(f.Root, "cover", 0, 0, 640, 1136).AddComponent<Blocker>();
        Key(f, Engine.Key.Enter);
        Assert.Empty(log);
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_in_their_direction_preferring_one_in_line()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Btn(f.Root, "topLeft", -150, 200, log);
        Btn(f.Root, "topRight", 150, 200, log);
        // From topLeft it is 210 across and 80 down, about 225 away, which is nearer than the 300
        // to belowLeft or topRight. Judged by distance alone it would win both Down and Right.
        Btn(f.Root, "nearDiagonal", 60, 120, log, w: 40, h: 40);
        Btn(f.Root, "belowLeft", -150, -100, log);

        Key(f, Engine.Key.Tab);
        Assert.Equal("topLeft", FocusedName(f));
        Key(f, Engine.Key.Down);
        Assert.Equal("belowLeft", FocusedName(f));
        Key(f, Engine.Key.Up);
        Assert.Equal("topLeft", FocusedName(f));
        Key(f, Engine.Key.Right);
        Assert.Equal("topRight", FocusedName(f));
    }

    [Fact]
    public void The_arrows_stay_with_the_screen_until_Tab_shows_the_ring_and_while_something_owns_them()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Btn(f.Root, "a", 0, 100, log);
        Btn(f.Root, "b", 0, -100, log);
        var owner = UiFixture.Box(f.Root, "list", 0, 0, 10, 10);
        owner.AddComponent<ArrowKeysOwner>();
        var screenSaw = new List<Key>();
        f.Root.AddComponent(new KeyProbe(screenSaw));

        // Before Tab shows the ring the arrows are the screen's anyway.
        owner.SetActive(false);
        Key(f, Engine.Key.Down);
        Assert.Null(FocusedName(f));
        Key(f, Engine.Key.Tab);
        owner.SetActive(true);
        // The ring now shows on a, but the active owner keeps the arrow from moving it, so the
        // probe gets a second Down.
        Key(f, Engine.Key.Down);
        Assert.Equal("a", FocusedName(f));
        Assert.Equal(new[] { Engine.Key.Down, Engine.Key.Down }, screenSaw);
        // Hiding the owner's node is enough to give the arrows back to the ring.
        owner.SetActive(false);
        Key(f, Engine.Key.Down);
        Assert.Equal("b", FocusedName(f));
    }

    [Fact]
    public void Shortcut_presses_the_topmost_reachable_button_that_carries_it()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Placed above the panel's top edge at y = 200, so the open panel does not cover it.
        Btn(f.Root, "screenBack", -200, 500, log).Node.AddComponent(new KeyShortcut(Engine.Key.Backspace, Engine.Key.Escape));
        var panel = UiFixture.Box(f.Root, "panel", 0, 0, 400, 400);
        panel.AddComponent<Blocker>();
        Btn(panel, "panelClose", 150, 150, log).Node.AddComponent(new KeyShortcut(Engine.Key.Escape));
        // A back button under the panel cannot be clicked, so Backspace must not press it either.
        var covered = Btn(f.Root, "coveredBack", 0, 0, log);
        // Child index 0 puts it beneath its siblings, under the panel and below screenBack in
        // order.
        covered.Node.SetParent(f.Root, 0);
        covered.Node.AddComponent(new KeyShortcut(Engine.Key.Backspace));

        // Both panelClose and screenBack carry Escape and can be reached; the one on top wins. No
        // Tab is needed, as shortcuts work without a ring.
        Key(f, Engine.Key.Escape);
        Assert.Equal(new[] { "panelClose" }, log);
        panel.SetActive(false);
        Key(f, Engine.Key.Escape);
        // With the panel hidden, Backspace goes to screenBack, which lies above coveredBack.
        Key(f, Engine.Key.Backspace);
        Assert.Equal(new[] { "panelClose", "screenBack", "screenBack" }, log);
    }

    [Fact]
    public void Focusing_a_button_below_the_view_scrolls_it_in_and_one_covered_outside_the_view_is_skipped()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var (view, content) = ScrollViewTests.List(f.Root, itemCount: 8, itemHeight: 100, viewHeight: 300);
        foreach (var item in content.Children) item.AddComponent<Button>().AddListener(() => log.Add(item.Name));

        // One press per item from item0 on, so the sixth reaches item5, which starts out below the
        // view.
        for (var i = 0; i < 6; i++) Key(f, Engine.Key.Tab);
        Assert.Equal("item5", FocusedName(f));
        // item5 covers 500 to 600 from the top of the list. In a view 300 high it is fully visible
        // from offset 300 up to the end of the list at 800 - 300 = 500.
        Assert.InRange(view.Offset, 300f, 500f);
        var r = f.Events.Focus.Focused!.Node.WorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right; the view spans y -150 to 150.
        Assert.True(r[0].Y >= -150 && r[2].Y <= 150, "the focused item lies inside the viewport");
        Key(f, Engine.Key.Enter);
        Assert.Equal(new[] { "item5" }, log);

        // A bar over the bottom of the view covers where the last items would come to lie.
        UiFixture.Box(f.Root, "bar", 0, -120, 400, 60).AddComponent<Blocker>();
        view.NormalizedPosition = 1;
        f.Host.Step();
        // Candidates judges an item outside the view by where scrolling would bring it. At the end
        // of the list item7 lies at y -150 to -50, with its centre under the bar, which covers
        // -150 to -90.
        var names = f.Events.Focus.Candidates().Select(b => b.Node.Name).ToList();
        Assert.Contains("item0", names);
        Assert.DoesNotContain("item7", names);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_button_only_while_it_shows()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Btn(f.Root, "a", 0, 0, log);
        f.Host.Step();
        var plain = f.Renderer.Quads.Count;
        Key(f, Engine.Key.Tab);
        // The ring is drawn after everything else, so skipping the count taken without it leaves
        // the ring's quads alone.
        var ring = f.Renderer.Quads.Skip(plain).ToList();
        Assert.NotEmpty(ring);
        Assert.All(ring, q => Assert.Equal("rounded-outline", q.Texture?.Name));
        // The button's edges are at x -50 and 50.
        Assert.True(ring.Min(q => q.BL.X) < -50 && ring.Max(q => q.TR.X) > 50, "the ring lies outside the button's edges");
        f.Click(new Vector2(300, -500));
        Assert.Equal(plain, f.Renderer.Quads.Count);
    }

    /// <summary>What a screen reading keys after the UI sees.</summary>
    private sealed class KeyProbe(List<Key> saw) : Component
    {
        protected internal override void Update()
        {
            // Other keys go unrecorded, so a test about another key must add it here. A key the
            // focus handling has used no longer counts as going down by the time this runs.
            foreach (var k in new[] { Engine.Key.Enter, Engine.Key.Space, Engine.Key.Down })
                if (Game.Input.KeyWentDown(k)) saw.Add(k);
        }
    }
}

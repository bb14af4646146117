/*
 * Covers the UI helpers: coordinate mapping, mouse input read as touch, node and image helpers,
 * and the components that decide which clicks get through. The tests place nodes in one empty
 * scene and feed scripted input, which takes effect only when the host is stepped. Pointer
 * positions are given on an upright canvas 640 wide and 1136 high, while touch positions come back
 * on a plane 1136 wide and 640 high, both with the origin in the centre.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

public sealed class UiUtilityTests : IDisposable
{
    private readonly ShellHost _h = new();
    private readonly Scene _scene;

    public UiUtilityTests()
    {
        Scene? made = null;
        _h.Host.Scenes.Register("S", s => made = s);
        _h.Host.Scenes.LoadNow("S");
        _scene = made!;
        // Click tests need this service: it finds the handler under the pointer and delivers the
        // scripted clicks.
        _h.Host.AddService(new UiEventSystem(_h.Host));
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, -568f, -320f)]
    [InlineData(1f, 1f, 568f, 320f)]
    [InlineData(0.25f, 0.75f, -284f, 160f)]
    public void Viewport_points_map_onto_the_logical_1136_by_640_plane(float vx, float vy, float x, float y)
    {
        // Each axis is (v − 0.5) × size: 0.25 gives −0.25 × 1136 = −284, and 0.75 gives 0.25 × 640
        // = 160.
        Assert.Equal(new Vector2(x, y), Tools.ViewportToTouch(new Vector2(vx, vy)));
    }

    [Fact]
    public void The_mouse_stands_in_for_touch_zero()
    {
        // Frame by frame: nothing, press, hold (moving), release, nothing.
        _h.Input.PointerCanvas = new Vector2(0, 0);
        var seen = new List<(int count, TouchInfo phase, TouchInfo second, int finger, Vector3 pos)>();
        // Must run once after every step, since the phase describes that frame only. Index 1 is
        // read as well, to show that the mouse never yields a second touch.
        void Record() => seen.Add((MultiPlatformTouchUtils.touchCount, MultiPlatformTouchUtils.GetTouch(0),
            MultiPlatformTouchUtils.GetTouch(1), MultiPlatformTouchUtils.getFingerId(0), MultiPlatformTouchUtils.GetTouchPosition(0)));
        _h.Step(); Record();
        _h.Input.Queue(i => i.SetDown(MouseButton.Left, true)); _h.Step(); Record();
        // The canvas corner (−320, −568) is viewport (0, 0), which becomes (−568, −320) on the
        // touch plane.
        _h.Input.Queue(i => i.PointerCanvas = new Vector2(-320, -568)); _h.Step(); Record();
        _h.Input.Queue(i => i.SetDown(MouseButton.Left, false)); _h.Step(); Record();
        _h.Step(); Record();

        // The release frame still counts as a touch, so that its Ended phase can be read; the
        // count drops one frame later.
        Assert.Equal(new[] { 0, 1, 1, 1, 0 }, seen.Select(s => s.count));
        Assert.Equal(new[] { TouchInfo.None, TouchInfo.Began, TouchInfo.Moved, TouchInfo.Ended, TouchInfo.None }, seen.Select(s => s.phase));
        Assert.All(seen, s => Assert.Equal(TouchInfo.None, s.second));
        Assert.Equal(new[] { 0, 1, 1, 1, 0 }, seen.Select(s => s.finger));
        Assert.Equal(Vector3.Zero, seen[1].pos); // the centre of the screen
        Assert.Equal(new Vector3(-568, -320, 0), seen[2].pos); // the bottom-left corner
        // The pointer is still in the corner here, so zero means that there is no touch, not where
        // the mouse is.
        Assert.Equal(Vector3.Zero, seen[4].pos);
    }

    [Fact]
    public void The_delta_is_the_movement_since_the_previous_call()
    {
        // This position is static and would otherwise carry over from another test.
        MultiPlatformTouchUtils.PreviousPosition = Vector3.Zero;
        _h.Input.Queue(i => { i.PointerCanvas = Vector2.Zero; i.SetDown(MouseButton.Left, true); });
        _h.Step();
        Assert.Equal(Vector3.Zero, MultiPlatformTouchUtils.GetDeltaPosition(0));
        _h.Input.Queue(i => i.PointerCanvas = new Vector2(64, 0)); // 0.1 of the width
        _h.Step();
        // 64 of 640 is 0.1 of the width, and 0.1 × 1136 = 113.6.
        Assert.Equal(113.6f, MultiPlatformTouchUtils.GetDeltaPosition(0).X, 3);
        // Each call makes the current position the new reference, so a second call in the same
        // frame gives zero. A caller needing the value twice must keep it.
        Assert.Equal(0f, MultiPlatformTouchUtils.GetDeltaPosition(0).X);
        Assert.Equal(Vector3.Zero, MultiPlatformTouchUtils.GetDeltaPosition(1));
    }

    [Fact]
    public void Set_papa_with_a_missing_child_or_parent_changes_nothing()
    {
        var parent = _scene.CreateRoot("P");
        var child = parent.AddChild(new Node("C"));
        var other = _scene.CreateRoot("O");
        // With no new parent the child stays where it is; it is not detached.
        Tools.setPapa(child, null);
        Tools.setPapa(null, other);
        Assert.Same(parent, child.Parent);
        Assert.Empty(other.Children);
        Tools.setPapa(child, other);
        Assert.Same(other, child.Parent);
    }

    [Fact]
    public void Dressing_helpers_change_only_what_they_name()
    {
        var n = _scene.CreateRoot("Img");
        var img = n.AddComponent(new Image { Color = new Color(0.2f, 0.4f, 0.6f, 1f) }) as Image;
        // Replaces the alpha only; red, green and blue must stay as they were.
        Tools.setFade(n, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), img!.Color);
        Tools.setRaycast(n, false);
        Assert.False(img.RaycastTarget);
        var tex = new Texture(40, 30, new byte[40 * 30 * 4]);
        var spr = new Sprite(tex, new RectF(0, 0, 40, 30), new Vector2(0.5f, 0.5f), 50f);
        // Sets the size given, whatever the sprite's own size, and turns the tint white, which
        // undoes the fade above.
        Tools.SpriteSizeSet(n, spr, new Vector2(10, 12));
        Assert.Equal(Color.White, img.Color);
        Assert.Equal(new Vector2(10, 12), n.Size);
        Tools.SpriteResize(n, spr);
        Assert.Same(spr, img.Sprite);
        // 40 / 50 × 100 = 80 and 30 / 50 × 100 = 60.
        Assert.Equal(new Vector2(80, 60), n.Size); // native size at 50 pixels per unit
        Tools.setLocalRotation(n, new Vector3(0, 0, 30));
        Assert.Equal(30f, n.LocalRotation);
    }

    [Fact]
    public void A_circle_button_takes_touches_only_inside_its_radius()
    {
        // A square of side 200 centred on (100, 100). The point (130, 130) is about 42 from the
        // centre and inside the radius of 50; (190, 190) is about 127 away but still within the
        // square.
        var n = _scene.CreateRoot("Round").Place(100, 100, 200, 200);
        n.AddComponent(new Image());
        var clicks = 0;
        n.AddComponent<Button>().AddListener(() => clicks++);
        n.AddComponent(new CircleButton { radius = 50 });
        var ui = _h.Host.GetService<UiEventSystem>()!;
        Assert.NotNull(ui.HandlerAt<IPointerClickHandler>(new Vector2(130, 130)));
        Assert.Null(ui.HandlerAt<IPointerClickHandler>(new Vector2(190, 190))); // inside the square, outside the circle
        _h.Input.Click(new Vector2(190, 190)); _h.Step(3);
        _h.Input.Click(new Vector2(100, 120)); _h.Step(3);
        // Only the second click counts: (100, 120) is 20 from the centre.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_graphic_caster_swallows_touches_and_draws_nothing()
    {
        var below = _scene.CreateRoot("Below").Stretch();
        below.AddComponent(new Image());
        var hits = 0;
        below.AddComponent(new PointerHandler { Click = _ => hits++ });
        // Created after Below and stretched over it, so it is met first by the pointer.
        var caster = _scene.CreateRoot("Caster").Stretch();
        caster.AddComponent<GraphicCaster>();
        Assert.IsNotAssignableFrom<IDrawable>(caster.GetComponent<GraphicCaster>());
        _h.Input.Click(Vector2.Zero); _h.Step(3);
        Assert.Equal(0, hits);
        // Shows that the caster alone held the first click back: once it is inactive, the same
        // click reaches Below.
        caster.SetActive(false);
        _h.Input.Click(Vector2.Zero); _h.Step(3);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void A_content_controller_locks_its_group_and_sets_whether_it_blocks()
    {
        var n = _scene.CreateRoot("Group");
        var cc = n.AddComponent<ContentController>();
        // The test adds no CanvasGroup itself; the controller must have put one on the node by the
        // time this returns.
        cc.SetLock();
        var group = n.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        cc.SetUnLock();
        Assert.True(group.Interactable);
        // Locking works on Interactable and this on BlocksRaycasts, two separate switches of the
        // same group.
        cc.SetRaycast(false);
        Assert.False(group.BlocksRaycasts);
    }
}

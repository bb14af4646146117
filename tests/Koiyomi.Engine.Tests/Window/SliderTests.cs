/*
 * Checks how a slider maps the pointer to a value from 0 to 1, moves its fill and handle, and
 * reports changes. Each test builds one with Make, drives it through UiFixture and reads the value
 * and the events. The value under the pointer is (x + 200) / 400, held within 0 and 1.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

public class SliderTests
{
    /// <summary>A 400-wide slider centred on the canvas: x = -200 is 0, x = 200 is 1.</summary>
    private static (Slider slider, Node fill, Node handle) Make(Node parent)
    {
        var n = UiFixture.Box(parent, "slider", 0, 0, 400, 40);
        n.AddComponent<Image>();
        var fill = n.AddChild(new Node("fill"));
        // The fill does not catch touches, so a press on it reaches the slider's own image.
        fill.AddComponent<Image>().RaycastTarget = false;
        var handle = UiFixture.Box(n, "handle", 0, 0, 40, 40);
        handle.AddComponent<Image>();
        var s = n.AddComponent<Slider>();
        s.Fill = fill; s.Handle = handle;
        return (s, fill, handle);
    }

    [Fact]
    public void Drag_follows_the_pointer_and_reports_changes_and_one_end()
    {
        using var f = new UiFixture();
        var (s, fill, handle) = Make(f.Root);
        var changes = new List<float>(); var ends = new List<float>();
        s.ValueChanged += changes.Add;
        s.DragEnded += ends.Add;

        f.Drag(new Vector2(-100, 0), new Vector2(100, 0), steps: 4);

        Assert.Equal(0.75f, s.Value, 3);
        // The press alone already sets a value: x = -100 gives 100 / 400 = 0.25, before any
        // movement.
        Assert.Equal(0.25f, changes[0], 3);
        Assert.Equal(0.75f, changes[^1], 3);
        Assert.True(changes.Count >= 3);
        // One report for the whole drag, carrying the final value, however many changes came
        // before it.
        Assert.Equal(new[] { 0.75f }, ends);
        // The fill takes 0.75 of the 400 width and the handle stands under the pointer.
        Assert.Equal(300f, fill.Size.X, 2);
        Assert.Equal(100f, handle.WorldPosition.X, 2);
    }

    [Theory]
    [InlineData(-150f, 0.125f)]
    [InlineData(0f, 0.5f)]
    public void A_click_sets_the_value_under_the_pointer(float x, float expected)
    {
        using var f = new UiFixture();
        var (s, _, _) = Make(f.Root);
        var ends = 0;
        s.DragEnded += _ => ends++;
        f.Click(new Vector2(x, 0));
        Assert.Equal(expected, s.Value, 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Dragging_past_the_ends_clamps_and_quiet_set_does_not_notify()
    {
        using var f = new UiFixture();
        var (s, _, _) = Make(f.Root);
        // The pointer ends at 600, which would give 800 / 400 = 2 and is held at 1; the drag to
        // -600 gives -1 and is held at 0.
        f.Drag(new Vector2(0, 0), new Vector2(600, 0));
        Assert.Equal(1f, s.Value);
        f.Drag(new Vector2(0, 0), new Vector2(-600, 0));
        Assert.Equal(0f, s.Value);

        var changes = 0;
        s.ValueChanged += _ => changes++;
        // Had this call raised the event too, the count below would be 2. The assignment of 7 is
        // clamped and notifies once.
        s.SetValueWithoutNotify(0.4f);
        s.Value = 7f;
        Assert.Equal(1f, s.Value);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Non_interactable_slider_keeps_its_value()
    {
        using var f = new UiFixture();
        var (s, _, _) = Make(f.Root);
        s.SetValueWithoutNotify(0.3f);
        s.Interactable = false;
        // On a live slider this drag would end at 350 / 400 = 0.875.
        f.Drag(new Vector2(0, 0), new Vector2(150, 0));
        Assert.Equal(0.3f, s.Value, 3);
    }
}

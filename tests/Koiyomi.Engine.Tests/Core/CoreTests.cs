/*
 * Drives a whole GameHost through nodes, scenes, routines, tweens and copies, and checks the state
 * after chosen amounts of virtual time. The constructor registers three small scenes and steps one
 * frame; tests load those they need and put other nodes in the persistent scene. Step advances one
 * frame and RunFor a span of time, so a check placed before either shows what takes effect at
 * once, and one placed after shows what the loop did. Probe gives routines an owner and copies a
 * reference to redirect.
 */
using System.Collections;
using System.Numerics;

namespace Koiyomi.Engine.Tests.Core;

/// <summary>Objects, scenes, routines and tweens of the loop, driven in virtual time.</summary>
public sealed class CoreTests : IDisposable
{
    private readonly GameHost _host = new(new VirtualClock(), new NullRenderer(), new ScriptedInput());

    public CoreTests()
    {
        // Each builder fills the scene it is handed when a test loads that name.
        _host.Scenes.Register("First", s => s.CreateRoot("first-root").AddChild(new Node("first-child")));
        _host.Scenes.Register("Second", s => s.CreateRoot("second-root").Tag = "Marked");
        _host.Scenes.Register("Overlay", s => s.CreateRoot("overlay-root"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_destroyed_object_is_found_by_no_name_tag_or_type()
    {
        var n = Game.Scenes.Persistent.AddRoot(new Node("gone") { Tag = "Gone" });
        n.AddComponent<Probe>();
        // Shows the node was there to be found, without which the nulls below would prove nothing.
        Assert.Same(n, Game.Scenes.Find("gone"));

        // No step follows, so the destruction must be visible to the lookups at once.
        n.Destroy();

        Assert.Null(Game.Scenes.Find("gone"));
        Assert.Null(Game.Scenes.FindIncludingInactive("gone"));
        Assert.Null(Game.Scenes.FindWithTag("Gone"));
        Assert.Null(Game.Scenes.FindObjectOfType<Probe>());
        Assert.False(Node.Alive(n));
    }

    [Fact]
    public void Loading_by_name_replaces_the_scene_but_keeps_what_is_kept_alive_and_additive_scenes_unload_alone()
    {
        var kept = Game.Scenes.Persistent.AddRoot(new Node("kept"));
        // LoadNow takes effect inside the call, unlike LoadScene below, so the child can be looked
        // up without a step.
        Game.Scenes.LoadNow("First");
        var firstChild = Game.Scenes.Find("first-child")!;

        Game.Scenes.LoadScene("Second");
        Assert.NotNull(Game.Scenes.Find("first-child")); // a load waits for the end of the frame
        _host.Step();
        // Checked through the reference taken earlier, since the node can no longer be looked up
        // once its scene is gone.
        Assert.True(firstChild.IsDestroyed);
        Assert.Null(Game.Scenes.Find("first-root"));
        Assert.Same(kept, Game.Scenes.Find("kept"));
        Assert.Equal("Marked", Game.Scenes.Find("second-root")!.Tag);

        Game.Scenes.LoadSceneAdditive("Overlay");
        _host.Step();
        // An additive load keeps the scene already there, and the list follows the order of
        // loading.
        Assert.Equal(new[] { "Second", "Overlay" }, Game.Scenes.LoadedScenes.Select(s => s.Name));
        Game.Scenes.UnloadScene("Overlay");
        _host.Step();
        Assert.Null(Game.Scenes.Find("overlay-root"));
        Assert.NotNull(Game.Scenes.Find("second-root"));
        Assert.Equal("Second", Game.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_unknown_scene_is_one_log_line_and_the_loaded_scene_stays()
    {
        Game.Scenes.LoadNow("First");
        // Emptied so that the check below counts lines from this load alone.
        Log.Memory.Clear();
        Game.Scenes.LoadScene("Nowhere");
        _host.Step();
        Assert.Single(Log.Memory.Texts(), l => l.Contains("Nowhere"));
        Assert.NotNull(Game.Scenes.Find("first-root"));
    }

    [Fact]
    public void Routines_end_with_their_object_and_nested_routines_and_waits_resume_in_order()
    {
        var owner = Game.Scenes.Persistent.AddRoot(new Node("owner"));
        var probe = owner.AddComponent<Probe>();
        var trace = new List<string>();
        var go = false;
        IEnumerator Inner() { trace.Add("inner"); yield return new WaitForSeconds(0.5); trace.Add("inner done"); }
        IEnumerator Outer()
        {
            // A yielded enumerator runs as a nested routine, and Outer goes on only when Inner has
            // ended.
            yield return Inner();
            trace.Add("after inner");
            yield return new WaitUntil(() => go);
            trace.Add("went");
            while (true) { trace.Add("tick"); yield return null; }
        }
        var h = probe.StartRoutine(Outer());

        // 0.4 s is short of Inner's 0.5 s wait. The next 0.2 s pass it, and Outer then runs on to
        // its own wait, which holds until go is set.
        _host.RunFor(0.4);
        Assert.Equal(new[] { "inner" }, trace);
        _host.RunFor(0.2);
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, trace);
        go = true;
        _host.Step(); _host.Step();
        Assert.Contains("went", trace);

        owner.Destroy();
        // The routine is by now in its endless loop and would add a "tick" whenever resumed, so an
        // unchanged count shows that it was stopped.
        var count = trace.Count;
        _host.RunFor(0.5);
        Assert.Equal(count, trace.Count);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void A_condition_met_by_a_later_routine_ends_its_wait_in_the_same_frame()
    {
        var owner = Game.Scenes.Persistent.AddRoot(new Node("owner"));
        var probe = owner.AddComponent<Probe>();
        var flag = false;
        // -1 stands for "not reached". Both would be equal if neither routine got there, which is
        // why metAt is also checked to be above zero.
        long metAt = -1, resumedAt = -1;
        IEnumerator Waiter() { yield return new WaitUntil(() => flag); resumedAt = Game.FrameCount; }
        IEnumerator Setter() { yield return null; yield return null; flag = true; metAt = Game.FrameCount; }
        probe.StartRoutine(Waiter());      // runs before the setter in every frame
        probe.StartRoutine(Setter());
        for (var i = 0; i < 5; i++) _host.Step();
        Assert.True(metAt > 0);
        // The waiter's turn had already passed when the setter raised the flag, so equal frame
        // numbers need the condition to be looked at again before the frame ends.
        Assert.Equal(metAt, resumedAt);
    }

    [Fact]
    public void Hurrying_a_subtree_ends_its_timed_waits_and_tweens_now_and_nothing_else()
    {
        var root = Game.Scenes.Persistent.AddRoot(new Node("hurried"));
        var inside = root.AddChild(new Node("inside"));
        var outside = Game.Scenes.Persistent.AddRoot(new Node("outside"));
        var trace = new List<string>();
        IEnumerator Waits(string who) { yield return new WaitForSeconds(10); trace.Add(who); yield return null; trace.Add(who + " again"); }
        // This condition never holds, so a "held" in the trace would mean that hurrying also broke
        // waits that are not about time.
        IEnumerator Holds() { yield return new WaitUntil(() => false); trace.Add("held"); }
        inside.AddComponent<Probe>().StartRoutine(Waits("in"));
        inside.AddComponent<Probe>().StartRoutine(Holds());
        outside.AddComponent<Probe>().StartRoutine(Waits("out"));
        var completed = false;
        Tweens.MoveLocalX(inside, 100, 10).OnComplete = () => completed = true;
        Tweens.MoveLocalX(outside, 100, 10);

        // Only the timed wait under root counts: the condition wait stays and the outside node is
        // not touched. The routine resumes inside the call but stops at its next yield, so "in
        // again" needs a second call.
        Assert.Equal(1, Game.Routines.HurryUnder(root));
        Assert.Equal(new[] { "in" }, trace);
        Game.Routines.HurryUnder(root);            // a wait for the next frame is over too
        Assert.Equal(new[] { "in", "in again" }, trace);
        // Finishing sets the end value and calls OnComplete within the call; no frame has run
        // since the tween was made.
        Assert.Equal(1, Game.TweenRunner.FinishUnder(root));
        Assert.Equal(100f, inside.LocalPosition.X);
        Assert.True(completed);
        _host.Step();
        // One frame of a ten-second move leaves the outside node near its start, so it was neither
        // finished nor hurried.
        Assert.InRange(outside.LocalPosition.X, 0f, 10f);
        Assert.Equal(new[] { "in", "in again" }, trace);
    }

    /// <summary>
    /// The X expected halfway through a move from 0 to 100. OutQuart gives 1 - (1 - 0.5)^4 = 15/16
    /// of the way, so 93.75, and Immediate is at its end already.
    /// </summary>
    public static TheoryData<Ease, float> HalfWay => new()
    {
        { Ease.Linear, 50f },
        { Ease.OutQuart, 100f * (1f - 1f / 16f) },
        { Ease.Immediate, 100f },
    };

    [Theory]
    [MemberData(nameof(HalfWay))]
    public void Eases_shape_the_way_and_every_tween_lands_on_its_end(Ease ease, float atHalf)
    {
        var n = Game.Scenes.Persistent.AddRoot(new Node("n"));
        Tweens.MoveLocalX(n, 100, 1.0, ease);
        _host.RunFor(0.5);
        // The margin allows for frames that do not fall exactly on the half second.
        Assert.InRange(n.LocalPosition.X, atHalf - 2.5f, atHalf + 2.5f);
        // 1.1 s in all is past the one-second duration, so the value must now be the end itself.
        _host.RunFor(0.6);
        Assert.Equal(100f, n.LocalPosition.X, 3);
    }

    [Fact]
    public void Tweens_of_each_kind_reach_their_targets_and_a_destroyed_target_stops_its_tweens()
    {
        var n = Game.Scenes.Persistent.AddRoot(new Node("n"));
        var image = n.AddComponent<Image>();
        image.Color = Color.White;
        Tweens.Fade(image, 0.25f, 0.3);
        Tweens.MoveLocal(n, new Vector3(1, 2, 3), 0.3);
        Tweens.Scale(n, new Vector3(2, 2, 1), 0.3);
        Tweens.Depth(n, 7, 0.3);
        var m = Game.Scenes.Persistent.AddRoot(new Node("m"));
        Tweens.Anchor(m, new Vector2(30, 40), 0.3);
        // Longer than the 0.3 s of the tweens, so all of them have ended and exact values can be
        // compared.
        _host.RunFor(0.4);
        Assert.Equal(0.25f, image.Color.A, 3);
        Assert.Equal(new Vector3(1, 2, 3), n.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), n.LocalScale);
        Assert.Equal(7f, n.Depth);
        Assert.Equal(new Vector2(30, 40), m.AnchoredPosition);

        // Starts from the Y of 40 reached above and is still under way after 0.2 s. Without the
        // destruction, the full second that follows would carry it on to 400.
        Tweens.AnchorY(m, 400, 1.0);
        _host.RunFor(0.2);
        m.Destroy();
        var y = m.AnchoredPosition.Y;
        _host.RunFor(1.0);
        Assert.Equal(y, m.AnchoredPosition.Y);
    }

    [Fact]
    public void A_copy_is_deep_and_its_references_point_at_the_copies()
    {
        var template = Game.Scenes.Persistent.AddRoot(new Node("card"));
        var label = template.AddChild(new Node("label"));
        var link = template.AddComponent<Probe>();
        link.Target = label;

        var copy = Node.Instantiate(template);
        // Renaming the copy's child shows whether the child was copied or shared: the template's
        // label must keep its name.
        copy.Find("label")!.Name = "copied label";

        Assert.NotSame(template, copy);
        Assert.Equal("label", label.Name);
        var copied = copy.GetComponent<Probe>()!;
        Assert.NotSame(link, copied);
        Assert.Same(copy.Children[0], copied.Target);
        // Instantiate without a parent puts the copy among the roots, under the same name as its
        // template.
        Assert.Equal(2, Game.Scenes.Persistent.Roots.Count(r => r.Name == "card"));
    }

    [Fact]
    public void A_copy_made_as_a_root_and_then_given_a_parent_is_a_root_no_more()
    {
        var scene = Game.Scenes.Persistent;
        var list = scene.AddRoot(new Node("list"));
        // The template is a child, yet its copy, made without a parent, starts as a root of the
        // scene.
        var copy = Node.Instantiate(list.AddChild(new Node("item")));
        Assert.Contains(copy, scene.Roots);
        copy.SetParent(list);
        Assert.DoesNotContain(copy, scene.Roots);
        // A copy left in the root list would be walked twice, once there and once under "list",
        // and the count would be 3.
        Assert.Equal(2, scene.AllNodes().Count(n => n.Name == "item"));
    }

    private sealed class Probe : Component
    {
        public Node? Target;
    }
}

/*
 * Checks the timing of routines and tweens on a host whose clock moves only when a test steps it.
 * Each test makes its own host, steps it once and then works through the static Game and Tweens.
 */
using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests;

public class LoopTests
{
    private static GameHost NewHost() => new(new VirtualClock(), new NullRenderer(), new ScriptedInput());

    [Fact]
    public void Two_second_wait_resumes_after_two_virtual_seconds()
    {
        using var host = NewHost();
        double? resumed = null;
        // Measures from the routine's own first run, not from the call that starts it.
        IEnumerator R() { var t0 = Game.Time; yield return new WaitForSeconds(2); resumed = Game.Time - t0; }
        host.Step();
        Game.StartRoutine(R());
        host.RunFor(1.9);
        Assert.Null(resumed);
        host.RunFor(0.2);
        Assert.NotNull(resumed);
        // A wait is only looked at once per frame, so it may end up to one frame of 1/60 s late
        // but never early.
        Assert.InRange(resumed!.Value, 2.0 - 1e-6, 2.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Stopped_routine_never_resumes()
    {
        using var host = NewHost();
        var steps = 0;
        IEnumerator R() { while (true) { steps++; yield return null; } }
        host.Step();
        var h = Game.StartRoutine(R());
        host.Step(); host.Step();
        Game.Routines.Stop(h);
        var before = steps;
        host.RunFor(1);
        Assert.Equal(before, steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Killed_tween_keeps_current_value_and_shake_returns_home()
    {
        using var host = NewHost();
        host.Step();
        var n = Game.Scenes.Persistent.AddRoot(new Node("n"));
        Tweens.MoveLocalX(n, 100, 1.0);
        host.RunFor(0.5);
        var mid = n.LocalPosition.X;
        Tweens.Kill(n);
        host.RunFor(1);
        // Kill leaves the node where it was: it neither jumps to 100 nor returns to 0.
        Assert.Equal(mid, n.LocalPosition.X);
        Assert.InRange(mid, 30, 70);

        n.AnchoredPosition = new Vector2(10, 20);
        Tweens.ShakeAnchor(n, 0.3, 20, 20, 90);
        host.RunFor(0.1);
        Assert.NotEqual(new Vector2(10, 20), n.AnchoredPosition);
        // 0.6 s in all, twice the shake's length, so the anchor must be back exactly where it
        // began.
        host.RunFor(0.5);
        Assert.Equal(new Vector2(10, 20), n.AnchoredPosition);
    }
}

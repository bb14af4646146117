using System.Collections;

namespace Koiyomi.Engine;

/// <summary>
/// Runs IEnumerator routines once per frame. A new routine runs at once up to its first yield.
/// Yield null for the next frame, <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// another IEnumerator (run nested) or a <see cref="RoutineHandle"/> (wait for it). Routines end with their node.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();

    public int Count => _running.Count;

    /// <summary>
    /// The returned handle may already be finished, if the body never had to wait.
    /// </summary>
    public RoutineHandle Start(Node? owner, IEnumerator body)
    {
        var h = new RoutineHandle(owner, body);
        _running.Add(h);
        Step(h);
        return h;
    }

    public void Stop(RoutineHandle? h)
    {
        if (h == null || !h.IsRunning) return;
        h.IsRunning = false;
        h.Stack.Clear();
        _running.Remove(h);
    }

    public void StopAll(Node owner)
    {
        // Stop removes from the list, so the loop walks a copy.
        foreach (var h in _running.ToArray())
            if (h.Owner == owner) Stop(h);
    }

    internal void OnNodeDestroyed(Node n) => StopAll(n);

    /// <summary>Resumes every routine whose wait is over.</summary>
    private readonly List<RoutineHandle> _snapshot = new();

    public void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var h in _snapshot)
        {
            if (!h.IsRunning || h.LastStepFrame == Game.FrameCount) continue;
            if (h.Owner != null && h.Owner.IsDestroyed) { Stop(h); continue; }
            if (!Ready(h)) continue;
            Step(h);
        }
        // A wait for a condition or a routine that another routine met during this pass ends in this frame, not the
        // next: otherwise every hand-over between routines would cost a frame, however they are ordered. Each
        // routine still moves at most once a frame.
        foreach (var h in _snapshot)
        {
            if (!h.IsRunning || h.LastStepFrame == Game.FrameCount || (h.ResumeWhen == null && h.WaitingFor == null)) continue;
            if (h.Owner != null && h.Owner.IsDestroyed) { Stop(h); continue; }
            if (!Ready(h)) continue;
            Step(h);
        }
    }

    /// <summary>
    /// The loop time at which the first routine waiting for time resumes (infinity when none does): a loop that
    /// rests between frames wakes for it, so a timed wait does not end late on a screen that draws nothing.
    /// </summary>
    public double NextTimedWake
    {
        get
        {
            var at = double.PositiveInfinity;
            foreach (var h in _running)
                if (h.IsRunning && h.ResumeWhen == null && h.WaitingFor == null && h.ResumeAt > double.NegativeInfinity && h.ResumeAt < at)
                    at = h.ResumeAt;
            return at;
        }
    }

    private readonly List<RoutineHandle> _hurried = new();

    /// <summary>
    /// Runs on at once, within this frame, the routines of the nodes under <paramref name="root"/>: a wait for time
    /// or for the next frame counts as over, while a wait for a condition or for another routine still holds.
    /// Returns how many moved. Fast-forwards one part of a scene without touching the clock.
    /// </summary>
    public int HurryUnder(Node root)
    {
        _hurried.Clear();
        _hurried.AddRange(_running);
        var moved = 0;
        foreach (var h in _hurried)
        {
            if (!h.IsRunning || h.Owner is not { } owner || !owner.IsSelfOrUnder(root)) continue;
            if (owner.IsDestroyed) { Stop(h); continue; }
            h.ResumeAt = double.NegativeInfinity;
            if (!Ready(h)) continue;
            Step(h);
            moved++;
        }
        return moved;
    }

    private static bool Ready(RoutineHandle h)
    {
        if (h.WaitingFor != null)
        {
            if (h.WaitingFor.IsRunning) return false;
            h.WaitingFor = null;
        }
        if (h.ResumeWhen != null)
        {
            bool ok;
            try { ok = h.ResumeWhen(); }
            catch (Exception e) { Log.Error($"routine wait condition failed: {e}"); ok = true; }
            if (!ok) return false;
            h.ResumeWhen = null;
        }
        // The tolerance absorbs rounding: waiting 0.2 from time 0.1 gives 0.30000000000000004,
        // which a time of 0.3 still meets.
        return Game.Time >= h.ResumeAt - 1e-9;
    }

    private void Step(RoutineHandle h)
    {
        h.LastStepFrame = Game.FrameCount;
        h.ResumeAt = double.NegativeInfinity;
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine failed: {e}");
                Stop(h);
                return;
            }
            // The body may have stopped its own handle, which empties the stack, so Pop would
            // throw.
            if (!h.IsRunning) return;
            // A finished nested routine hands back to its caller within the same frame.
            if (!moved) { h.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: h.ResumeAt = Game.Time + w.Seconds; return;
                case WaitUntil u:
                    if (SafeCheck(u.Condition)) continue;
                    h.ResumeWhen = u.Condition; return;
                case WaitWhile ww:
                    // A throwing condition counts as true, so the routine waits here; if it throws
                    // again in Ready, the routine resumes.
                    if (!SafeCheck(ww.Condition)) continue;
                    h.ResumeWhen = () => !ww.Condition(); return;
                case IEnumerator nested: h.Stack.Push(nested); continue;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    h.WaitingFor = other; return;
                default: return;
            }
        }
        if (h.Stack.Count == 0) { h.IsRunning = false; _running.Remove(h); }
    }

    private static bool SafeCheck(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Log.Error($"routine wait condition failed: {e}"); return true; }
    }
}

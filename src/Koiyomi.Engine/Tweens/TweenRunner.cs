namespace Koiyomi.Engine;

/// <summary>Advances every active tween once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();
    private readonly List<Tween> _finishing = new();

    public int Count => _tweens.Count;

    internal Tween Add(Tween t) { _tweens.Add(t); Game.MarkDirty(); return t; }

    public void Tick()
    {
        // Returning here keeps idle frames from being marked dirty.
        if (_tweens.Count == 0) return;
        var now = Game.Time;
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            // A callback earlier in this pass may have killed a tween that is still in the copy.
            if (!t.IsActive) continue;
            if (t.Owner != null && t.Owner.IsDestroyed) { t.IsActive = false; _tweens.Remove(t); continue; }
            bool more;
            // A tween that throws is ended, so it does not fail again every frame.
            try { more = t.Tick(now); }
            catch (Exception e) { Log.Error($"tween failed: {e}"); more = false; }
            if (!more)
            {
                // Retired before the callback, which can then start a new tween on the same
                // target.
                t.IsActive = false;
                _tweens.Remove(t);
                t.OnComplete?.Invoke();
            }
        }
        Game.MarkDirty();
    }

    /// <summary>Completes at once every tween of the nodes under <paramref name="root"/>, as if its time were up.</summary>
    public int FinishUnder(Node root)
    {
        if (_tweens.Count == 0) return 0;
        var n = 0;
        // Its own list: completing a tween may start another, and this runs many times a frame while rushing.
        _finishing.Clear();
        _finishing.AddRange(_tweens);
        foreach (var t in _finishing)
        {
            if (!t.IsActive || t.Owner is not { } owner || !owner.IsSelfOrUnder(root)) continue;
            t.IsActive = false;
            _tweens.Remove(t);
            n++;
            if (owner.IsDestroyed) continue;
            try { t.Tick(double.PositiveInfinity); }
            catch (Exception e) { Log.Error($"tween failed: {e}"); }
            t.OnComplete?.Invoke();
        }
        if (n > 0) Game.MarkDirty();
        return n;
    }

    /// <summary>Stops every tween of the target where it stands, without completing it.</summary>
    public int Kill(object target)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!ReferenceEquals(t.Target, target)) continue;
            t.IsActive = false; _tweens.Remove(t); n++;
        }
        return n;
    }

    public bool IsTweening(object target) => _tweens.Any(t => ReferenceEquals(t.Target, target));

    internal void OnNodeDestroyed(Node n)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Owner == n) { t.IsActive = false; _tweens.Remove(t); }
    }
}

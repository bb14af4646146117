namespace Koiyomi.Engine;

/// <summary>
/// Decoded bundle pictures keyed by (bundle, entry), so that a face or body asked for again is neither
/// decoded nor uploaded again. The cache holds at most <see cref="MaxBytes"/> of pixels strongly (least
/// recently used go first); a dropped texture is still remembered weakly, so while someone draws it a new
/// request gets that same texture rather than a second copy. The engine's release request drops every
/// strong hold: what nothing else holds is then freed by the collector.
/// </summary>
public static class BundleTextureCache
{
    private sealed class Slot
    {
        public Texture? Strong;
        public WeakReference<Texture>? Weak;
        public LinkedListNode<(AssetBundle, string)>? Use;
        public long Bytes;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<(AssetBundle, string), Slot> Slots = new();
    private static readonly LinkedList<(AssetBundle, string)> Uses = new();
    private static long _heldBytes;

    static BundleTextureCache()
    {
        Assets.ReleaseRequested += ReleaseAll;
    }

    /// <summary>Pixel bytes the cache may keep alive by itself.</summary>
    public static long MaxBytes { get; set; } = 192L * 1024 * 1024;

    /// <summary>Pixel bytes held strongly now.</summary>
    public static long HeldBytes { get { lock (Gate) return _heldBytes; } }
    /// <summary>Textures held strongly now.</summary>
    public static int HeldCount { get { lock (Gate) return Uses.Count; } }
    /// <summary>Keys remembered at all (held, or weakly remembered and perhaps still alive).</summary>
    public static int KnownCount { get { lock (Gate) return Slots.Count; } }
    /// <summary>Keys of one bundle remembered at all, whatever other bundles put in the cache.</summary>
    public static int KnownCountOf(AssetBundle bundle)
    {
        lock (Gate) return Slots.Keys.Count(k => k.Item1 == bundle);
    }
    /// <summary>Pictures decoded since start; a hit does not count.</summary>
    public static long Decodes { get; private set; }

    internal static Texture? Get(AssetBundle bundle, string entry)
    {
        var key = (bundle, entry);
        lock (Gate)
        {
            if (Slots.TryGetValue(key, out var slot))
            {
                if (slot.Strong is { IsDisposed: false } held) { Touch(key, slot); return held; }
                Demote(slot);
                if (slot.Weak != null && slot.Weak.TryGetTarget(out var alive) && !alive.IsDisposed)
                {
                    Hold(key, slot, alive);
                    Trim();
                    return alive;
                }
                Drop(key, slot);
            }
        }
        if (!bundle.Contains(entry)) return null;
        var texture = bundle.DecodeTexture(entry);
        if (texture == null) return null;
        lock (Gate)
        {
            Decodes++;
            var slot = new Slot();
            Slots[key] = slot;
            Hold(key, slot, texture);
            Trim();
        }
        return texture;
    }

    private static readonly Queue<(AssetBundle bundle, string entry, GameHost? host)> Pending = new();
    private static bool _prefetching;

    /// <summary>
    /// Decodes a picture in the background and puts it in the cache on the main loop, so that its first real
    /// request does not stall a frame. One picture at a time, so that the game's own work keeps the processor.
    /// Nothing happens when it is cached already or is not in the bundle.
    /// </summary>
    internal static void Prefetch(AssetBundle bundle, string entry)
    {
        lock (Gate)
        {
            if (Slots.ContainsKey((bundle, entry)) || !bundle.Contains(entry)) return;
            Pending.Enqueue((bundle, entry, Game.Current));
            if (_prefetching) return;
            _prefetching = true;
        }
        DecodeThread.Run(DrainPrefetches);
    }

    private static void DrainPrefetches()
    {
        while (true)
        {
            (AssetBundle bundle, string entry, GameHost? host) job;
            lock (Gate)
            {
                if (Pending.Count == 0) { _prefetching = false; return; }
                job = Pending.Dequeue();
                if (Slots.ContainsKey((job.bundle, job.entry))) continue;
            }
            var texture = job.bundle.IsLoaded ? job.bundle.DecodeTexture(job.entry) : null;
            if (texture == null) continue;
            _ = texture.Pixels; // the point of a prefetch: decode here, off the main loop
            void Put()
            {
                lock (Gate)
                {
                    var key = (job.bundle, job.entry);
                    // A request that came first decoded it itself; this copy was never handed out.
                    if (Slots.ContainsKey(key) || !job.bundle.IsLoaded) { texture.Dispose(); return; }
                    Decodes++;
                    var slot = new Slot();
                    Slots[key] = slot;
                    Hold(key, slot, texture);
                    Trim();
                }
            }
            if (job.host != null) job.host.Post(Put); else Put();
        }
    }

    /// <summary>Forgets a closed bundle's pictures (they stay valid for whoever holds them).</summary>
    internal static void Forget(AssetBundle bundle)
    {
        lock (Gate)
        {
            foreach (var (key, slot) in Slots.Where(kv => kv.Key.Item1 == bundle).ToArray()) Drop(key, slot);
        }
    }

    /// <summary>
    /// Empties the cache as the release request does. False, and nothing cleared, while a bundle is still
    /// being opened: its pictures could not be told apart from the ones being dropped.
    /// </summary>
    public static bool Clear()
    {
        if (AssetBundle.OpensInFlight > 0) return false;
        ReleaseAll();
        return true;
    }

    private static void ReleaseAll()
    {
        lock (Gate)
        {
            foreach (var slot in Slots.Values) Demote(slot);
            foreach (var (key, slot) in Slots.ToArray())
                if (slot.Weak == null || !slot.Weak.TryGetTarget(out _)) Slots.Remove(key);
        }
    }

    private static void Hold((AssetBundle, string) key, Slot slot, Texture t)
    {
        slot.Strong = t;
        slot.Weak ??= new WeakReference<Texture>(t);
        slot.Bytes = 4L * t.Width * t.Height;
        _heldBytes += slot.Bytes;
        slot.Use = Uses.AddFirst(key);
    }

    private static void Touch((AssetBundle, string) key, Slot slot)
    {
        if (slot.Use == null || slot.Use == Uses.First) return;
        Uses.Remove(slot.Use);
        Uses.AddFirst(slot.Use);
    }

    private static void Demote(Slot slot)
    {
        if (slot.Strong == null) return;
        slot.Strong = null;
        _heldBytes -= slot.Bytes;
        if (slot.Use != null) { Uses.Remove(slot.Use); slot.Use = null; }
    }

    private static void Drop((AssetBundle, string) key, Slot slot)
    {
        Demote(slot);
        Slots.Remove(key);
    }

    private static void Trim()
    {
        // Keep the newest even when it alone is over the budget.
        while (_heldBytes > MaxBytes && Uses.Count > 1)
        {
            var oldest = Uses.Last!.Value;
            Demote(Slots[oldest]);
        }
        // Weak memories of collected textures are pruned once they outnumber the held ones well.
        if (Slots.Count > 64 + 4 * Uses.Count)
            foreach (var (key, slot) in Slots.ToArray())
                if (slot.Strong == null && (slot.Weak == null || !slot.Weak.TryGetTarget(out _))) Slots.Remove(key);
    }
}

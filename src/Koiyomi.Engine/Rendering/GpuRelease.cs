using System.Collections.Concurrent;

namespace Koiyomi.Engine;

/// <summary>
/// GPU handles waiting to be freed. Textures are disposed mid-frame (an atlas that grows) or finalised on the
/// collector's thread, while the frame in flight may still draw them and only the main thread may talk to the
/// graphics context; the renderer frees what is queued at the start of its next frame.
/// </summary>
public static class GpuRelease
{
    private static readonly ConcurrentQueue<(IGpuTexture handle, IRenderer owner)> Pending = new();

    public static int Count => Pending.Count;

    public static void Queue(IGpuTexture? handle, IRenderer? owner)
    {
        if (handle != null && owner != null) Pending.Enqueue((handle, owner));
    }

    /// <summary>Frees the handles of this renderer; others wait for their own renderer.</summary>
    public static void Drain(IRenderer renderer) => Sweep(renderer, free: true);

    /// <summary>A renderer that closes takes its context's handles with it: nothing of it is left to free.</summary>
    public static void Forget(IRenderer renderer) => Sweep(renderer, free: false);

    private static void Sweep(IRenderer renderer, bool free)
    {
        var n = Pending.Count;
        while (n-- > 0 && Pending.TryDequeue(out var item))
        {
            if (!ReferenceEquals(item.owner, renderer)) { Pending.Enqueue(item); continue; }
            if (!free) continue;
            try { item.handle.Dispose(); }
            catch (Exception e) { Log.Error($"freeing a texture failed: {e.Message}"); }
        }
    }
}

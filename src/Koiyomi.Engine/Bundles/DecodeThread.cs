using System.Collections.Concurrent;

namespace Koiyomi.Engine;

/// <summary>
/// One long-lived background thread for picture decodes, running its jobs in order. Native decoders take their
/// memory from a per-thread heap arena, and an arena keeps what it once held: spread over the pool's threads,
/// large decodes leave the process holding freed picture memory in many arenas, so its size creeps up story
/// after story. One thread keeps that to one arena.
/// </summary>
internal static class DecodeThread
{
    private static readonly BlockingCollection<Action> Jobs = new();
    private static readonly Lazy<Thread> Worker = new(() =>
    {
        var t = new Thread(Loop) { IsBackground = true, Name = "picture decodes", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return t;
    });

    public static void Run(Action job)
    {
        _ = Worker.Value;
        Jobs.Add(job);
    }

    private static void Loop()
    {
        foreach (var job in Jobs.GetConsumingEnumerable())
        {
            try { job(); }
            catch (Exception e) { Log.Error($"background decode failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

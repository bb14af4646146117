namespace Koiyomi.Engine;

/// <summary>
/// The bytes that all of one client's running requests may hold at once. Each request takes from it as its answer
/// arrives and gives back when it ends, so many concurrent answers together cannot fill memory.
/// </summary>
internal sealed class InFlightBudget(long limit)
{
    private long _held;
    private long _peak;

    public long Limit { get; } = limit;
    public long Held => Interlocked.Read(ref _held);
    /// <summary>The most ever held at once.</summary>
    public long Peak => Interlocked.Read(ref _peak);

    public bool TryTake(long bytes)
    {
        while (true)
        {
            var held = Interlocked.Read(ref _held);
            if (held + bytes > Limit) return false;
            if (Interlocked.CompareExchange(ref _held, held + bytes, held) != held) continue;
            var now = held + bytes;
            for (var peak = Interlocked.Read(ref _peak); now > peak; peak = Interlocked.Read(ref _peak))
                if (Interlocked.CompareExchange(ref _peak, now, peak) == peak) break;
            return true;
        }
    }

    public void Give(long bytes) => Interlocked.Add(ref _held, -bytes);
}

namespace Koiyomi.Engine;

/// <summary>
/// An answer's bytes as they arrive, kept in fixed blocks taken from the client's budget: growing one array would
/// hold up to twice the bytes, and the budget would not see it. Blocks come from a shared pool, so that answers cut
/// off one after the other reuse them instead of leaving garbage for the collector. Disposing gives every block back.
/// </summary>
internal sealed class AnswerBody(InFlightBudget budget) : IDisposable
{
    private const int BlockSize = 64 * 1024;
    private readonly List<byte[]> _blocks = new();
    private long _taken;

    public long Length { get; private set; }

    /// <summary>Appends the bytes; false when the budget has no room for another block.</summary>
    public bool TryAppend(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            var used = (int)(Length % BlockSize);
            if (used == 0)
            {
                if (!Take(BlockSize)) return false;
                _blocks.Add(System.Buffers.ArrayPool<byte>.Shared.Rent(BlockSize));
            }
            var n = Math.Min(BlockSize - used, bytes.Length);
            bytes[..n].CopyTo(_blocks[^1].AsSpan(used));
            bytes = bytes[n..];
            Length += n;
        }
        return true;
    }

    /// <summary>The whole answer in one array, or none when the budget cannot hold that copy beside the blocks.</summary>
    public byte[]? ToArray()
    {
        if (!Take(Length)) return null;
        var all = new byte[Length];
        var at = 0L;
        foreach (var block in _blocks)
        {
            var n = (int)Math.Min(BlockSize, Length - at);
            block.AsSpan(0, n).CopyTo(all.AsSpan((int)at));
            at += n;
        }
        return all;
    }

    private bool Take(long bytes)
    {
        if (!budget.TryTake(bytes)) return false;
        _taken += bytes;
        return true;
    }

    public void Dispose()
    {
        foreach (var block in _blocks) System.Buffers.ArrayPool<byte>.Shared.Return(block);
        _blocks.Clear();
        budget.Give(_taken);
        _taken = 0;
    }
}

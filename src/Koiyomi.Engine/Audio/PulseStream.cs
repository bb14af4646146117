using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// One float stereo playback stream on a PulseAudio server, driven by a main loop that the writing thread runs
/// itself: a write waits in that loop until the server asks for more. The client library's own threaded loop would
/// add a second thread, and a hand-over between the two for every chunk, which costs more than the mixing.
/// </summary>
internal sealed unsafe class PulseStream : IDisposable
{
    private const string Library = "libpulse.so.0";

    private nint _loop, _context, _stream;

    private PulseStream() { }

    /// <summary>
    /// Connects and opens the stream (on the default sink, or <paramref name="sink"/>) on the calling thread; none
    /// when no server answers. <paramref name="chunkBytes"/> is what the server asks for at a time,
    /// <paramref name="aheadBytes"/> what it holds ahead of what is heard.
    /// </summary>
    public static PulseStream? Open(string appName, string? sink, int rate, uint chunkBytes, uint aheadBytes)
    {
        var p = new PulseStream { _loop = pa_mainloop_new() };
        if (p._loop == 0) return null;
        p._context = pa_context_new(pa_mainloop_get_api(p._loop), appName);
        // A game does not start a sound server of its own where none runs; Raylib's device is tried next.
        if (p._context == 0 || pa_context_connect(p._context, null, ContextNoAutospawn, null) < 0 || !p.WaitFor(() => pa_context_get_state(p._context), ContextReady, ContextFailed))
        {
            p.Dispose();
            return null;
        }
        var format = new SampleFormat { Format = FormatFloat32Le, Rate = (uint)rate, Channels = 2 };
        p._stream = pa_stream_new(p._context, "game", &format, null);
        // After a gap the server starts again as soon as one chunk is there, not when its buffer is full.
        var attr = new BufferAttr { MaxLength = uint.MaxValue, TLength = aheadBytes, PreBuf = chunkBytes, MinReq = chunkBytes, FragSize = uint.MaxValue };
        if (p._stream == 0 || pa_stream_connect_playback(p._stream, sink, &attr, StreamAdjustLatency, null, 0) < 0
            || !p.WaitFor(() => pa_stream_get_state(p._stream), StreamReady, StreamFailed))
        {
            p.Dispose();
            return null;
        }
        return p;
    }

    /// <summary>Runs the loop until the state is ready (true) or has failed or ended (false).</summary>
    private bool WaitFor(Func<int> state, int ready, int failed)
    {
        while (true)
        {
            var s = state();
            if (s == ready) return true;
            // The states after "failed" are "terminated"; both are final.
            if (s >= failed) return false;
            if (pa_mainloop_iterate(_loop, 1, null) < 0) return false;
        }
    }

    /// <summary>Writes the samples once the server has room for them; false when the connection is lost.</summary>
    public bool Write(ReadOnlySpan<float> samples, out int error)
    {
        var bytes = (nuint)(samples.Length * sizeof(float));
        error = 0;
        while (true)
        {
            if (pa_stream_get_state(_stream) != StreamReady) { error = pa_context_errno(_context); return false; }
            var room = pa_stream_writable_size(_stream);
            if (room != nuint.MaxValue && room >= bytes) break;
            if (pa_mainloop_iterate(_loop, 1, null) < 0) { error = pa_context_errno(_context); return false; }
        }
        fixed (float* p = samples)
            if (pa_stream_write(_stream, p, bytes, 0, 0, SeekRelative) < 0) { error = pa_context_errno(_context); return false; }
        // Send it now rather than at the next wait.
        while (pa_mainloop_iterate(_loop, 0, null) > 0) { }
        return true;
    }

    /// <summary>Makes a write waiting in the loop look again; callable from any thread.</summary>
    public void Wakeup() { if (_loop != 0) pa_mainloop_wakeup(_loop); }

    public void Dispose()
    {
        if (_stream != 0) { pa_stream_disconnect(_stream); pa_stream_unref(_stream); _stream = 0; }
        if (_context != 0) { pa_context_disconnect(_context); pa_context_unref(_context); _context = 0; }
        if (_loop != 0) { pa_mainloop_free(_loop); _loop = 0; }
    }

    private const int FormatFloat32Le = 5;
    private const int ContextNoAutospawn = 1, ContextReady = 4, ContextFailed = 5;
    private const int StreamReady = 2, StreamFailed = 3;
    private const int StreamAdjustLatency = 0x2000;
    private const int SeekRelative = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleFormat { public int Format; public uint Rate; public byte Channels; }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr { public uint MaxLength, TLength, PreBuf, MinReq, FragSize; }

    [DllImport(Library)] private static extern nint pa_mainloop_new();
    [DllImport(Library)] private static extern nint pa_mainloop_get_api(nint loop);
    [DllImport(Library)] private static extern int pa_mainloop_iterate(nint loop, int block, int* retval);
    [DllImport(Library)] private static extern void pa_mainloop_wakeup(nint loop);
    [DllImport(Library)] private static extern void pa_mainloop_free(nint loop);
    [DllImport(Library)] private static extern nint pa_context_new(nint api, string name);
    [DllImport(Library)] private static extern int pa_context_connect(nint context, string? server, int flags, void* spawnApi);
    [DllImport(Library)] private static extern int pa_context_get_state(nint context);
    [DllImport(Library)] private static extern int pa_context_errno(nint context);
    [DllImport(Library)] private static extern void pa_context_disconnect(nint context);
    [DllImport(Library)] private static extern void pa_context_unref(nint context);
    [DllImport(Library)] private static extern nint pa_stream_new(nint context, string name, SampleFormat* format, void* channelMap);
    [DllImport(Library)] private static extern int pa_stream_connect_playback(nint stream, string? device, BufferAttr* attr, int flags, void* volume, nint syncStream);
    [DllImport(Library)] private static extern int pa_stream_get_state(nint stream);
    [DllImport(Library)] private static extern nuint pa_stream_writable_size(nint stream);
    [DllImport(Library)] private static extern int pa_stream_write(nint stream, void* data, nuint bytes, nint freeCallback, long offset, int seek);
    [DllImport(Library)] private static extern void pa_stream_disconnect(nint stream);
    [DllImport(Library)] private static extern void pa_stream_unref(nint stream);
}


namespace Koiyomi.Engine;

/// <summary>
/// Plays the mix on a PulseAudio server (or PipeWire's PulseAudio service), the sound system of Linux desktops.
/// A thread of its own mixes one chunk at a time and writes it. While no source plays it writes nothing and sleeps
/// until one starts; while every source playing is silent it writes nothing and moves them on by the clock. So a
/// waiting screen costs next to no audio work. It stops only after a chunk that ends in silence, and the server then
/// plays silence; the next sound starts behind the silence a streaming device would have had queued, so it is heard
/// no later than on a device that never stopped, and without a click.
/// </summary>
internal sealed class PulseAudioDevice : IAudioDevice
{
    public const int OutputRate = 48_000;
    /// <summary>
    /// Frames mixed and written at a time: 50 ms, so the writer wakes about 20 times a second while sound plays (each
    /// wake costs more than the mixing; 10 ms chunks cost five times as much).
    /// </summary>
    public const int ChunkFrames = 2400;
    /// <summary>Chunks the server holds ahead of what is heard; more costs latency, fewer risks gaps on a busy machine.</summary>
    private const int ChunksAhead = 3;
    /// <summary>A silent voice's end is looked at this long after it is due, so that it has surely passed.</summary>
    private static readonly TimeSpan EndNoticedAfter = TimeSpan.FromMilliseconds(10);

    private readonly AudioMixer _mixer;
    private readonly PulseStream _stream;
    private readonly Thread _writer;
    // Without spinning: the writer waits often and long, and a spin on every wait costs more than the mixing.
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private volatile bool _closing;
    private volatile bool _failed;
    private volatile bool _streaming;
    private long _chunksWritten;

    private PulseAudioDevice(AudioMixer mixer, PulseStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _mixer.Woken += Wake;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "audio" };
        _writer.Start();
    }

    public bool Failed => _failed;

    /// <summary>True while the writer is mixing and writing; false while it sleeps with nothing to play.</summary>
    public bool Streaming => _streaming;

    /// <summary>Chunks written since the device opened.</summary>
    public long ChunksWritten => Interlocked.Read(ref _chunksWritten);

    /// <summary>
    /// Connects to the server (the default sink, or <paramref name="sink"/>); none where there is no PulseAudio
    /// client library or no server answers, and the caller tries the next device.
    /// </summary>
    public static PulseAudioDevice? TryOpen(AudioMixer mixer, string? sink = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            const uint chunkBytes = ChunkFrames * 2 * sizeof(float);
            return PulseStream.Open("Koiyomi", sink, OutputRate, chunkBytes, chunkBytes * ChunksAhead) is { } stream
                ? new PulseAudioDevice(mixer, stream)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private void WriteLoop()
    {
        try
        {
            while (!_closing)
            {
                _wake.Reset();
                if (_mixer.ActiveCount == 0)
                {
                    // The chunk written last ended in silence: the server runs dry on it, and this thread sleeps.
                    _streaming = false;
                    _wake.Wait();
                    continue;
                }
                if (!_mixer.Audible)
                {
                    // Nothing can be heard: the silent voices move on by the clock, and the server runs dry. The
                    // writer sleeps until a voice is given a volume or starts, or one that does not loop ends.
                    _streaming = false;
                    _mixer.BeginSilentRest();
                    var wait = _mixer.UntilAVoiceEnds() is { } end ? end + EndNoticedAfter : Timeout.InfiniteTimeSpan;
                    _wake.Wait(wait);
                    _mixer.EndSilentRest();
                    continue;
                }
                if (!_streaming)
                {
                    // Start behind the silence a streaming device holds when it mixes its next chunk (all it holds but
                    // the chunk being played), so the sound is heard no later than there and what follows is mixed
                    // at the pace it is heard: a fade-in ramps as it would on a running device. The server also counts
                    // the first moments after running dry as past and drops them: silence is what it drops.
                    Array.Clear(_chunk);
                    for (var i = 0; i < ChunksAhead - 1; i++) if (!Write()) return;
                    _streaming = true;
                }
                Array.Clear(_chunk);
                _mixer.Render(_chunk, OutputRate);
                if (!Write()) return;
                Interlocked.Increment(ref _chunksWritten);
            }
        }
        finally { _streaming = false; }
    }

    private void Wake()
    {
        _wake.Set();
        _stream.Wakeup();
    }

    private bool Write()
    {
        if (_stream.Write(_chunk, out var error)) return true;
        _failed = true;
        Log.Error($"Audio: the sound server stopped taking sound (PulseAudio error {error}); playing silently.");
        return false;
    }

    public void Dispose()
    {
        if (_closing) return;
        _closing = true;
        _mixer.Woken -= Wake;
        Wake();
        // A write in progress returns within the few chunks the server holds; one that hangs keeps its stream.
        if (_writer.Join(2000)) _stream.Dispose();
        _wake.Dispose();
    }
}

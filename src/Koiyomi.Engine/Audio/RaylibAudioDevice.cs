using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Koiyomi.Engine;

/// <summary>
/// Raylib's audio device with one float stereo stream whose callback pulls the mix from an
/// <see cref="AudioMixer"/> on the device's thread, so sound keeps flowing when a frame is slow and
/// volume changes are heard from the next buffer. Raylib keeps its device running from open to close (closing and
/// opening it again loses the stream under PulseAudio), so this one streams silence while nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int OutputRate = 48_000;

    // Raylib mixes a centred stream at 0.6875 of its level in each channel (its pan law); undo that so that
    // volume 1 is the clip's own level. The stream is float, so nothing clips before Raylib scales it back.
    private const float CentrePanGain = 1f / 0.6875f;

    // The stream callback has no user pointer, and Raylib has one device per process.
    private static AudioMixer? _feeding;
    private static RaylibAudioDevice? _open;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice() { }

    public bool Failed => false;

    /// <summary>Opens the device; none when it cannot be opened or another host holds it.</summary>
    public static RaylibAudioDevice? TryOpen(AudioMixer mixer)
    {
        if (_open != null) return null;
        try
        {
            AlsaQuiet.Apply();
            // A missing device is reported once, by the caller, in the game's own words.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady()) return null;
            var dev = new RaylibAudioDevice { _stream = Raylib.LoadAudioStream(OutputRate, 32, 2) };
            if (!Raylib.IsAudioStreamValid(dev._stream)) { Raylib.CloseAudioDevice(); return null; }
            _feeding = mixer;
            Raylib.SetAudioStreamCallback(dev._stream, &Fill);
            Raylib.PlayAudioStream(dev._stream);
            _open = dev;
            return dev;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"Audio: the sound library could not be loaded ({e.GetType().Name}).");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        span.Clear();
        try
        {
            if (_feeding == null) return;
            _feeding.Render(span, OutputRate);
            foreach (ref var v in span) v *= CentrePanGain;
        }
        catch { /* an exception must not cross into the native audio thread; silence this buffer */ }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _feeding = null;
        if (_open == this) _open = null;
    }
}

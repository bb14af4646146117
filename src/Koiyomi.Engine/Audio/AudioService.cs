namespace Koiyomi.Engine;

/// <summary>
/// The host's audio: plays sources through the audio device, or silently in loop time when there is no
/// device or the host is headless. Silent playback keeps every source "playing" for its clip's length, so
/// the game behaves the same with or without sound.
/// </summary>
public sealed class AudioService : IFrameService, IDisposable
{
    public const string NoDeviceLine = "Audio: no audio device could be opened; playing silently.";

    private readonly GameHost _host;
    private IAudioDevice? _device;

    private AudioService(GameHost host, IAudioDevice? device, AudioMixer mixer)
    {
        _host = host; _device = device; Mixer = mixer;
    }

    internal AudioMixer Mixer { get; }

    /// <summary>True when nothing is heard and sources run on loop time.</summary>
    public bool IsSilent => _device == null;

    /// <summary>
    /// Adds the host's audio. With <paramref name="useDevice"/> it opens the audio device and, when that fails,
    /// writes one log line and plays silently; without it (headless runs) it is silent from the start.
    /// A host that already has its audio keeps it.
    /// </summary>
    public static AudioService Install(GameHost host, bool useDevice) => Install(host, useDevice, AudioDevices.Open);

    internal static AudioService Install(GameHost host, bool useDevice, Func<AudioMixer, IAudioDevice?> openDevice)
    {
        var existing = host.GetService<AudioService>();
        if (existing != null) return existing;
        var mixer = new AudioMixer();
        return Install(host, mixer, useDevice ? OpenOrSay(openDevice, mixer) : null);
    }

    /// <summary>
    /// Starts opening the audio device on a worker thread, so that it opens while the window does (a few to a dozen
    /// milliseconds of start-up); the returned step adds it to a host, waiting for it if it is not open yet.
    /// </summary>
    public static Func<GameHost, AudioService> OpenAhead() => OpenAhead(AudioDevices.Open);

    internal static Func<GameHost, AudioService> OpenAhead(Func<AudioMixer, IAudioDevice?> openDevice)
    {
        var mixer = new AudioMixer();
        var opening = Task.Run(() => OpenOrSay(openDevice, mixer));
        return host =>
        {
            var device = opening.GetAwaiter().GetResult();
            if (host.GetService<AudioService>() is { } existing)
            {
                device?.Dispose();
                return existing;
            }
            return Install(host, mixer, device);
        };
    }

    private static IAudioDevice? OpenOrSay(Func<AudioMixer, IAudioDevice?> openDevice, AudioMixer mixer)
    {
        var device = openDevice(mixer);
        if (device == null) Log.Warning(NoDeviceLine);
        return device;
    }

    private static AudioService Install(GameHost host, AudioMixer mixer, IAudioDevice? device) =>
        host.AddService(new AudioService(host, device, mixer));

    /// <summary>The current host's audio; a host without one gets silent audio.</summary>
    internal static AudioService? Current => Game.Current == null ? null : Install(Game.Current, useDevice: false);

    /// <summary>The device playing the mix; none while silent.</summary>
    internal IAudioDevice? Device => _device;

    public void AfterUpdate()
    {
        if (_device is { Failed: true })
        {
            // The device said why in its own line; the sources go on in loop time from here.
            _device.Dispose();
            _device = null;
            Mixer.RestartClock(_host.Time);
        }
        if (IsSilent) Mixer.AdvanceTo(_host.Time);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _device = null;
    }
}

namespace Koiyomi.Engine;

/// <summary>Where the mix is heard. A device pulls the mix from its <see cref="AudioMixer"/> on a thread of its own.</summary>
internal interface IAudioDevice : IDisposable
{
    /// <summary>True once the device can no longer play; the service then plays silently in loop time.</summary>
    bool Failed { get; }
}

internal static class AudioDevices
{
    /// <summary>
    /// The first device that opens: PulseAudio where there is one, which sleeps while nothing plays, else Raylib's
    /// device (its own backends for every system), which streams silence while nothing plays.
    /// </summary>
    public static IAudioDevice? Open(AudioMixer mixer) =>
        (IAudioDevice?)PulseAudioDevice.TryOpen(mixer) ?? RaylibAudioDevice.TryOpen(mixer);
}
